using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// What changed on screen since the frame last presented, worked out from the draw lists alone, as a few
/// boxes of whole pixels: a 3D view whose camera, background, backdrop or light changed is changed whole;
/// otherwise the boxes around what moves in it, this frame's and the last one's, when any of it moved; a UI or
/// overlay item (one graphic's triangles) that differs from the item at its place last frame, its box then
/// and now. No boxes: the screen would show the same pixels again.
/// </summary>
internal sealed class FrameDamage
{
    // More boxes than this are joined, the nearest first: each box is a pass of its own for the backend.
    private const int MaxBoxes = 6;

    // Boxes covering more of the screen than this are one box, the whole screen.
    private const float WholeShare = 0.6f;

    private readonly List<ViewState> _views = [];
    private readonly List<ViewState> _presentedViews = [];
    private readonly ListCopy _presentedUi = new();
    private readonly ListCopy _presentedOverlay = new();
    private readonly List<Rect> _boxes = [];
    private int _presentedWidth;
    private int _presentedHeight;
    private bool _presentedClearOutside;
    private bool _havePresented;

    /// <summary>The changed boxes, inside the screen, none overlapping.</summary>
    public IReadOnlyList<Rect> Boxes => _boxes;

    /// <summary>Whether the one box is the whole screen.</summary>
    public bool Whole { get; private set; }

    /// <summary>Nothing is known to be on screen: the next frame is changed whole.</summary>
    public void Forget() => _havePresented = false;

    /// <summary>Works out the boxes of this frame against the one last presented.</summary>
    public void Compute(FrameDrawList frame)
    {
        _boxes.Clear();
        Whole = false;
        var scene = frame.Scene;
        var views = scene.Views;
        ulong lights = LightsHash(scene);
        _views.Clear();
        for (int i = 0; i < views.Count; i++)
        {
            _views.Add(ViewState.Of(views[i], lights));
        }

        if (!_havePresented || frame.Width != _presentedWidth || frame.Height != _presentedHeight
            || scene.ClearOutsideViews != _presentedClearOutside || _views.Count != _presentedViews.Count)
        {
            SetWhole(frame);
            return;
        }

        for (int i = 0; i < _views.Count; i++)
        {
            var now = _views[i];
            var then = _presentedViews[i];
            if (now.Key != then.Key)
            {
                Add(now.Pixels);
                Add(then.Pixels);
            }
            else if (now.Moving != then.Moving)
            {
                Add(now.MovingBounds);
                Add(then.MovingBounds);
            }
        }

        _presentedUi.Compare(frame.Ui, this);
        _presentedOverlay.Compare(frame.Overlay, this);
        Settle(frame);
    }

    /// <summary>The frame has been presented: it is what the next one is told from.</summary>
    public void Presented(FrameDrawList frame)
    {
        // A software rasteriser may learn of a new window size only at the swap that shows the first frame
        // drawn at it, which it drew into buffers of the old size, and the buffers it then makes hold nothing:
        // the frame after a new size is drawn whole too (also when the window system's exposure came with it).
        bool resized = _presentedWidth > 0 && (frame.Width != _presentedWidth || frame.Height != _presentedHeight);
        _presentedViews.Clear();
        _presentedViews.AddRange(_views);
        _presentedUi.Keep(frame.Ui);
        _presentedOverlay.Keep(frame.Overlay);
        _presentedWidth = frame.Width;
        _presentedHeight = frame.Height;
        _presentedClearOutside = frame.Scene.ClearOutsideViews;
        _havePresented = !resized;
    }

    /// <summary>Makes the damage the whole screen, whatever changed.</summary>
    public void SetWhole(FrameDrawList frame)
    {
        _boxes.Clear();
        _boxes.Add(new Rect(0f, 0f, frame.Width, frame.Height));
        Whole = true;
    }

    private void Add(Rect box)
    {
        if (box.Width > 0f && box.Height > 0f)
        {
            _boxes.Add(box);
        }
    }

    /// <summary>Clips the boxes to the screen, joins those that overlap or touch, then the nearest while too many.</summary>
    private void Settle(FrameDrawList frame)
    {
        var screen = new Rect(0f, 0f, frame.Width, frame.Height);
        for (int i = _boxes.Count - 1; i >= 0; i--)
        {
            var clipped = _boxes[i].Intersection(screen);
            if (clipped.Width <= 0f || clipped.Height <= 0f)
            {
                _boxes.RemoveAt(i);
            }
            else
            {
                _boxes[i] = clipped;
            }
        }

        bool joined = true;
        while (joined)
        {
            joined = false;
            for (int i = 0; i < _boxes.Count && !joined; i++)
            {
                for (int j = i + 1; j < _boxes.Count; j++)
                {
                    if (Touch(_boxes[i], _boxes[j]))
                    {
                        _boxes[i] = _boxes[i].Union(_boxes[j]);
                        _boxes.RemoveAt(j);
                        joined = true;
                        break;
                    }
                }
            }
        }

        while (_boxes.Count > MaxBoxes)
        {
            JoinCheapestPair();
        }

        float area = 0f;
        for (int i = 0; i < _boxes.Count; i++)
        {
            area += _boxes[i].Width * _boxes[i].Height;
        }

        if (area > WholeShare * screen.Width * screen.Height)
        {
            SetWhole(frame);
        }
    }

    private void JoinCheapestPair()
    {
        int bestI = 0;
        int bestJ = 1;
        float bestGrowth = float.MaxValue;
        for (int i = 0; i < _boxes.Count; i++)
        {
            for (int j = i + 1; j < _boxes.Count; j++)
            {
                var union = _boxes[i].Union(_boxes[j]);
                float growth = union.Width * union.Height - _boxes[i].Width * _boxes[i].Height - _boxes[j].Width * _boxes[j].Height;
                if (growth < bestGrowth)
                {
                    (bestI, bestJ, bestGrowth) = (i, j, growth);
                }
            }
        }

        _boxes[bestI] = _boxes[bestI].Union(_boxes[bestJ]);
        _boxes.RemoveAt(bestJ);

        // A join may now overlap a third box; boxes must stay apart, so fold those in too.
        for (int k = _boxes.Count - 1; k >= 0; k--)
        {
            if (k != bestI && Touch(_boxes[bestI], _boxes[k]))
            {
                _boxes[bestI] = _boxes[bestI].Union(_boxes[k]);
                _boxes.RemoveAt(k);
                if (k < bestI)
                {
                    bestI--;
                }

                k = _boxes.Count;
            }
        }
    }



    private static bool Touch(Rect a, Rect b) => a.XMin <= b.XMax && b.XMin <= a.XMax && a.YMin <= b.YMax && b.YMin <= a.YMax;

    private static ulong LightsHash(DrawList3D scene)
    {
        var hash = new ContentHash();
        hash.Add(scene.LightCount);
        hash.Add(scene.LightDirections);
        hash.Add(scene.LightColors);
        hash.Add(scene.AmbientColor);
        return hash.Value;
    }

    /// <summary>One view as far as what it shows goes: all of it but what moves, and what moves.</summary>
    private readonly record struct ViewState(ulong Key, ulong Moving, Rect Pixels, Rect MovingBounds)
    {
        public static ViewState Of(ViewDrawList view, ulong lights)
        {
            var key = new ContentHash();
            key.Add(RuntimeHelpers.GetHashCode(view.Camera));
            key.Add(view.PixelRect);
            key.Add(view.ViewProjection);
            key.Add(view.CameraPosition);
            key.Add(view.BackgroundColor);
            key.Add(view.BackgroundTopColor is { } top);
            key.Add(view.BackgroundTopColor ?? default);
            key.Add(view.HasBackdrop);
            key.Add(view.BackdropSignature);
            key.Add(lights);

            var moving = new ContentHash();
            AddDraws(ref moving, view.Opaque);
            AddDraws(ref moving, view.Transparent);
            foreach (ref readonly var ribbon in view.Ribbons)
            {
                moving.Add(ribbon.VertexStart);
                moving.Add(ribbon.VertexCount);
                moving.Add(ribbon.IndexStart);
                moving.Add(ribbon.IndexCount);
                moving.Add(ribbon.Color);
                moving.Add(ribbon.WritesDepth);
            }

            moving.Add(view.RibbonVertices);
            moving.Add(view.RibbonIndices);
            return new ViewState(key.Value, moving.Value, view.PixelRect, view.MovingBounds);
        }

        private static void AddDraws(ref ContentHash hash, ReadOnlySpan<MeshDraw> draws)
        {
            hash.Add(draws.Length);
            foreach (ref readonly var draw in draws)
            {
                hash.Add(draw.Mesh.Id);
                hash.Add(draw.Mesh.Version);
                hash.Add(draw.Model);
                hash.Add(draw.Color);
                hash.Add(draw.Unlit);
                hash.Add(draw.Smoothness);
                hash.Add(draw.Mirrored);
            }
        }
    }

    /// <summary>A copy of a 2D list as presented, item by item, to tell the next frame's items from.</summary>
    private sealed class ListCopy
    {
        private Vertex2D[] _vertices = [];
        private int[] _indices = [];
        private DrawItem2D[] _items = [];
        private int _itemCount;

        public void Keep(DrawList2D list)
        {
            Copy(list.VertexSpan, ref _vertices);
            Copy(list.IndexSpan, ref _indices);
            _itemCount = Copy(list.ItemSpan, ref _items);
        }

        /// <summary>Adds the boxes of every item that differs from the one at its place when presented.</summary>
        public void Compare(DrawList2D list, FrameDamage damage)
        {
            var items = list.ItemSpan;
            var vertices = list.VertexSpan;
            var indices = list.IndexSpan;
            int count = Math.Max(items.Length, _itemCount);
            for (int i = 0; i < count; i++)
            {
                if (i >= items.Length)
                {
                    damage.Add(_items[i].Bounds);
                }
                else if (i >= _itemCount)
                {
                    damage.Add(items[i].Bounds);
                }
                else if (!Same(_items[i], items[i], vertices, indices))
                {
                    damage.Add(_items[i].Bounds);
                    damage.Add(items[i].Bounds);
                }
            }
        }

        private bool Same(in DrawItem2D then, in DrawItem2D now, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices)
        {
            if (then.VertexCount != now.VertexCount || then.IndexCount != now.IndexCount || then.State != now.State)
            {
                return false;
            }

            if (!Close(_vertices.AsSpan(then.VertexStart, then.VertexCount), vertices.Slice(now.VertexStart, now.VertexCount)))
            {
                return false;
            }

            // Indices count from the start of the whole list: compare them from the item's first vertex.
            var oldIndices = _indices.AsSpan(then.IndexStart, then.IndexCount);
            var newIndices = indices.Slice(now.IndexStart, now.IndexCount);
            for (int k = 0; k < oldIndices.Length; k++)
            {
                if (oldIndices[k] - then.VertexStart != newIndices[k] - now.VertexStart)
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>
        /// Whether no corner moved more than 1/32 of a pixel, no texture coordinate more than 1/8192 and no
        /// colour channel more than 1/512 (half a step of eight bits) from what was presented: the float noise
        /// of an animation at rest changes no pixel, and being told from the presented frame, not the last
        /// one, it never adds up to one.
        /// </summary>
        private static bool Close(ReadOnlySpan<Vertex2D> then, ReadOnlySpan<Vertex2D> now)
        {
            if (MemoryMarshal.AsBytes(then).SequenceEqual(MemoryMarshal.AsBytes(now)))
            {
                return true;
            }

            for (int i = 0; i < then.Length; i++)
            {
                var a = then[i];
                var b = now[i];
                if (MathF.Abs(a.Position.X - b.Position.X) > 1f / 32f || MathF.Abs(a.Position.Y - b.Position.Y) > 1f / 32f
                    || MathF.Abs(a.Uv.X - b.Uv.X) > 1f / 8192f || MathF.Abs(a.Uv.Y - b.Uv.Y) > 1f / 8192f
                    || MathF.Abs(a.Color.R - b.Color.R) > 1f / 512f || MathF.Abs(a.Color.G - b.Color.G) > 1f / 512f
                    || MathF.Abs(a.Color.B - b.Color.B) > 1f / 512f || MathF.Abs(a.Color.A - b.Color.A) > 1f / 512f)
                {
                    return false;
                }
            }

            return true;
        }

        private static int Copy<T>(ReadOnlySpan<T> source, ref T[] target)
        {
            if (target.Length < source.Length)
            {
                target = new T[Math.Max(source.Length, target.Length * 2)];
            }

            source.CopyTo(target);
            return source.Length;
        }
    }
}
