using System.Numerics;
using Platform.Animation;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only a part of the sprite, set by the fill amount.</summary>
    Filled,
}

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (origin 0) or the right edge (origin 1).</summary>
    Horizontal,

    /// <summary>From the bottom edge (origin 0) or the top edge (origin 1).</summary>
    Vertical,

    /// <summary>A sweep round the centre starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>A sprite, or a plain rectangle without one, tinted by its colour.</summary>
public sealed class UIImage : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private bool _fillSliced;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set => Set(ref _sprite, value);
    }

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for what each number means.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    /// <summary>The filled part, 0 (nothing) to 1 (all).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    public override bool CarriesAnimated(AnimatedProperty property) =>
        property == AnimatedProperty.ImageFillAmount || base.CarriesAnimated(property);

    public override void SetAnimated(AnimatedProperty property, float value)
    {
        if (property == AnimatedProperty.ImageFillAmount)
        {
            FillAmount = value;
        }
        else
        {
            base.SetAnimated(property, value);
        }
    }

    /// <summary>Direction of a radial fill as seen on screen.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>A simple image keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>A horizontal or vertical fill keeps the sprite's borders, so a rounded bar keeps its rounded end.</summary>
    public bool FillSliced
    {
        get => _fillSliced;
        set => Set(ref _fillSliced, value);
    }

    /// <summary>A sliced image draws its middle; off leaves a frame.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    /// <summary>Sprite pixels per canvas unit for the borders of a sliced image; larger makes the corners smaller.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => Set(ref _pixelsPerUnitMultiplier, Math.Max(0.01f, value));
    }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (_sprite is not null)
        {
            RectTransform.SizeDelta = _sprite.Region.Size;
        }
    }

    private bool HasBorder => _sprite is not null && _sprite.Border != Vector4.Zero;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetDirty();
    }

    protected override void PopulateMesh(UiMesh mesh, float canvasScale)
    {
        mesh.Texture = _sprite?.Texture ?? Texture2D.White;
        var rect = RectTransform.Rect;
        switch (_type)
        {
            case ImageType.Sliced when HasBorder:
                AddSliced(mesh, rect, rect);
                break;
            case ImageType.Filled:
                AddFilled(mesh, rect);
                break;
            default:
                AddSimple(mesh, AspectRect(rect));
                break;
        }
    }

    private Rect AspectRect(Rect rect)
    {
        if (!_preserveAspect || _sprite is null || _sprite.Region.Height <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        float spriteAspect = _sprite.Region.Width / _sprite.Region.Height;
        float rectAspect = rect.Width / rect.Height;
        if (spriteAspect > rectAspect)
        {
            float h = rect.Width / spriteAspect;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
        }

        float w = rect.Height * spriteAspect;
        return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
    }

    /// <summary>The sprite's corners in texture coordinates: u left to right, v top to bottom.</summary>
    private void UvBounds(out Vector2 uvMin, out Vector2 uvMax)
    {
        if (_sprite is null)
        {
            uvMin = Vector2.Zero;
            uvMax = Vector2.One;
            return;
        }

        var texture = _sprite.Texture;
        var region = _sprite.Region;
        uvMin = new Vector2(region.XMin / texture.Width, region.YMin / texture.Height);
        uvMax = new Vector2(region.XMax / texture.Width, region.YMax / texture.Height);
    }

    /// <summary>Texture coordinates of a local point of the rectangle, the sprite stretched over it.</summary>
    private static Vector2 UvAt(Rect rect, Vector2 p, Vector2 uvMin, Vector2 uvMax)
    {
        float tx = rect.Width != 0f ? (p.X - rect.X) / rect.Width : 0f;
        float ty = rect.Height != 0f ? (p.Y - rect.Y) / rect.Height : 0f;
        // Rows run top-down, so the bottom of the rectangle takes the larger v.
        return new Vector2(uvMin.X + (uvMax.X - uvMin.X) * tx, uvMax.Y + (uvMin.Y - uvMax.Y) * ty);
    }

    private void AddSimple(UiMesh mesh, Rect rect) => AddSubRect(mesh, rect, rect);

    private void AddSubRect(UiMesh mesh, Rect full, Rect part)
    {
        UvBounds(out var uvMin, out var uvMax);
        var bl = part.Min;
        var tl = new Vector2(part.XMin, part.YMax);
        var tr = part.Max;
        var br = new Vector2(part.XMax, part.YMin);
        mesh.AddQuad(bl, tl, tr, br, UvAt(full, bl, uvMin, uvMax), UvAt(full, tl, uvMin, uvMax), UvAt(full, tr, uvMin, uvMax), UvAt(full, br, uvMin, uvMax), Color.White);
    }

    /// <summary>Nine-slice cells over rect, each cut to clip with its texture coordinates cut in proportion.</summary>
    private void AddSliced(UiMesh mesh, Rect rect, Rect clip)
    {
        var sprite = _sprite!;
        var texture = sprite.Texture;
        var region = sprite.Region;
        var border = sprite.Border;
        float left = border.X / _pixelsPerUnitMultiplier;
        float bottom = border.Y / _pixelsPerUnitMultiplier;
        float right = border.Z / _pixelsPerUnitMultiplier;
        float top = border.W / _pixelsPerUnitMultiplier;

        // Borders wider than the rectangle shrink together so the corners meet instead of overlapping.
        float horizontal = left + right;
        if (horizontal > rect.Width && horizontal > 0f)
        {
            float k = rect.Width / horizontal;
            left *= k;
            right *= k;
        }

        float vertical = bottom + top;
        if (vertical > rect.Height && vertical > 0f)
        {
            float k = rect.Height / vertical;
            bottom *= k;
            top *= k;
        }

        Span<float> xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax];
        Span<float> us =
        [
            region.XMin / texture.Width,
            (region.XMin + border.X) / texture.Width,
            (region.XMax - border.Z) / texture.Width,
            region.XMax / texture.Width,
        ];
        Span<float> vs =
        [
            region.YMax / texture.Height,
            (region.YMax - border.Y) / texture.Height,
            (region.YMin + border.W) / texture.Height,
            region.YMin / texture.Height,
        ];

        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                if (!_fillCenter && row == 1 && column == 1)
                {
                    continue;
                }

                float x0 = xs[column];
                float x1 = xs[column + 1];
                float y0 = ys[row];
                float y1 = ys[row + 1];
                float cx0 = MathF.Max(x0, clip.XMin);
                float cx1 = MathF.Min(x1, clip.XMax);
                float cy0 = MathF.Max(y0, clip.YMin);
                float cy1 = MathF.Min(y1, clip.YMax);
                if (cx1 - cx0 <= 0f || cy1 - cy0 <= 0f)
                {
                    continue;
                }

                float u0 = Cut(us[column], us[column + 1], x0, x1, cx0);
                float u1 = Cut(us[column], us[column + 1], x0, x1, cx1);
                float v0 = Cut(vs[row], vs[row + 1], y0, y1, cy0);
                float v1 = Cut(vs[row], vs[row + 1], y0, y1, cy1);
                mesh.AddQuad(
                    new Vector2(cx0, cy0),
                    new Vector2(cx0, cy1),
                    new Vector2(cx1, cy1),
                    new Vector2(cx1, cy0),
                    new Vector2(u0, v0),
                    new Vector2(u0, v1),
                    new Vector2(u1, v1),
                    new Vector2(u1, v0),
                    Color.White);
            }
        }
    }

    private static float Cut(float a, float b, float from, float to, float at) => to > from ? a + (b - a) * (at - from) / (to - from) : a;

    private void AddFilled(UiMesh mesh, Rect rect)
    {
        float amount = _fillAmount;
        if (amount <= 0f)
        {
            return;
        }

        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * amount;
                var part = _fillOrigin == 1 ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : new Rect(rect.X, rect.Y, w, rect.Height);
                AddPart(mesh, rect, part);
                break;
            }

            case FillMethod.Vertical:
            {
                float h = rect.Height * amount;
                var part = _fillOrigin == 1 ? new Rect(rect.X, rect.YMax - h, rect.Width, h) : new Rect(rect.X, rect.Y, rect.Width, h);
                AddPart(mesh, rect, part);
                break;
            }

            default:
                AddRadial(mesh, rect, amount);
                break;
        }
    }

    private void AddPart(UiMesh mesh, Rect rect, Rect part)
    {
        if (_fillSliced && HasBorder)
        {
            AddSliced(mesh, rect, part);
        }
        else
        {
            AddSubRect(mesh, rect, part);
        }
    }

    /// <summary>
    /// A fan from the centre over the swept part of the rectangle: the edge point where the sweep starts, the
    /// corners it passes, and the edge point where it ends.
    /// </summary>
    private void AddRadial(UiMesh mesh, Rect rect, float amount)
    {
        UvBounds(out var uvMin, out var uvMax);
        var center = rect.Center;
        float hw = rect.Width * 0.5f;
        float hh = rect.Height * 0.5f;
        if (hw <= 0f || hh <= 0f)
        {
            return;
        }

        float start = (_fillOrigin & 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        float direction = _fillClockwise ? -1f : 1f;
        float sweep = 360f * amount;

        // Corners as offsets from the start along the sweep, nearest first.
        Span<float> cornerOffsets = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(hw, hh);
        corners[1] = new Vector2(-hw, hh);
        corners[2] = new Vector2(-hw, -hh);
        corners[3] = new Vector2(hw, -hh);
        for (int i = 0; i < 4; i++)
        {
            float angle = MathF.Atan2(corners[i].Y, corners[i].X) * (180f / MathF.PI);
            float offset = (angle - start) * direction;
            offset %= 360f;
            if (offset < 0f)
            {
                offset += 360f;
            }

            cornerOffsets[i] = offset;
        }

        for (int i = 1; i < 4; i++)
        {
            for (int j = i; j > 0 && cornerOffsets[j - 1] > cornerOffsets[j]; j--)
            {
                (cornerOffsets[j - 1], cornerOffsets[j]) = (cornerOffsets[j], cornerOffsets[j - 1]);
                (corners[j - 1], corners[j]) = (corners[j], corners[j - 1]);
            }
        }

        int centerIndex = mesh.AddVertex(center, UvAt(rect, center, uvMin, uvMax), Color.White);
        var previous = EdgePoint(start, hw, hh);
        int previousIndex = mesh.AddVertex(center + previous, UvAt(rect, center + previous, uvMin, uvMax), Color.White);
        for (int i = 0; i < 4; i++)
        {
            if (cornerOffsets[i] <= 0f || cornerOffsets[i] >= sweep)
            {
                continue;
            }

            int index = mesh.AddVertex(center + corners[i], UvAt(rect, center + corners[i], uvMin, uvMax), Color.White);
            AddFanTriangle(mesh, centerIndex, previousIndex, index);
            previousIndex = index;
        }

        var end = EdgePoint(start + direction * sweep, hw, hh);
        int endIndex = mesh.AddVertex(center + end, UvAt(rect, center + end, uvMin, uvMax), Color.White);
        AddFanTriangle(mesh, centerIndex, previousIndex, endIndex);
    }

    /// <summary>Keeps every triangle wound like the quads (clockwise with y up).</summary>
    private static void AddFanTriangle(UiMesh mesh, int a, int b, int c)
    {
        var pa = mesh.Vertices[a].Position;
        var pb = mesh.Vertices[b].Position;
        var pc = mesh.Vertices[c].Position;
        float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        if (cross > 0f)
        {
            mesh.AddTriangle(a, c, b);
        }
        else
        {
            mesh.AddTriangle(a, b, c);
        }
    }

    /// <summary>Where a ray from the centre at this angle (degrees) leaves the rectangle.</summary>
    private static Vector2 EdgePoint(float degrees, float hw, float hh)
    {
        float radians = degrees * (MathF.PI / 180f);
        float dx = MathF.Cos(radians);
        float dy = MathF.Sin(radians);
        float k = 1f / MathF.Max(MathF.Abs(dx) / hw, MathF.Abs(dy) / hh);
        return new Vector2(dx * k, dy * k);
    }
}
