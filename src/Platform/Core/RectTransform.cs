using System.Numerics;

namespace Platform;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors (fractions of the parent's rectangle),
/// a pivot (a fraction of its own), an anchored position (pivot offset from the anchor point) and a size
/// delta (size beyond the anchors' span). Layout is recomputed only when one of these or the parent's
/// rectangle changes. Units are canvas units.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Rect _rect = new(-50f, -50f, 100f, 100f);

    /// <summary>Raised after this rectangle's size or placement changed.</summary>
    public event Action<RectTransform>? RectChanged;

    /// <summary>Bumped on every layout change; renderers compare it to skip unchanged elements.</summary>
    public int LayoutVersion { get; private set; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetAndLayout(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetAndLayout(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetAndLayout(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => SetAndLayout(ref _anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetAndLayout(ref _sizeDelta, value);
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect => _rect;

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - OffsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            Layout();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - OffsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            Layout();
        }
    }

    /// <summary>Setting the local position moves the anchored position with it, as the layout rule demands.</summary>
    public override Vector3 LocalPosition
    {
        get => base.LocalPosition;
        set
        {
            var anchorReference = AnchorReference(ParentRect(out _));
            _anchoredPosition = new Vector2(value.X, value.Y) - anchorReference;
            SetLocalPositionRaw(value);
        }
    }

    /// <summary>Stretches the rectangle over its parent's with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        Layout();
    }

    /// <summary>Anchors at one point of the parent (fractions), with a size and an offset of the pivot.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition, Vector2? pivot = null)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivot ?? new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        _anchoredPosition = anchoredPosition;
        Layout();
    }

    /// <summary>The rectangle's four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed", nameof(corners));
        }

        var r = _rect;
        corners[0] = TransformPoint(new Vector3(r.XMin, r.YMin, 0f));
        corners[1] = TransformPoint(new Vector3(r.XMin, r.YMax, 0f));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0f));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.YMin, 0f));
    }

    private void SetAndLayout(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        Layout();
    }

    private Rect ParentRect(out bool hasParentRect)
    {
        if (Parent is RectTransform parent)
        {
            hasParentRect = true;
            return parent._rect;
        }

        hasParentRect = false;
        return default;
    }

    private Vector2 AnchorReference(Rect parentRect)
    {
        var min = parentRect.Min + _anchorMin * parentRect.Size;
        var max = parentRect.Min + _anchorMax * parentRect.Size;
        return Vector2.Lerp(min, max, _pivot);
    }

    /// <summary>Recomputes this rectangle and, when it changed, its children's.</summary>
    internal void Layout()
    {
        var parentRect = ParentRect(out bool hasParentRect);
        Vector2 size;
        if (hasParentRect)
        {
            var span = (_anchorMax - _anchorMin) * parentRect.Size;
            size = span + _sizeDelta;
            var position = AnchorReference(parentRect) + _anchoredPosition;
            var local = base.LocalPosition;
            SetLocalPositionRaw(new Vector3(position.X, position.Y, local.Z));
        }
        else
        {
            size = _sizeDelta;
        }

        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        _rect = rect;
        LayoutVersion++;
        for (int i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child)
            {
                child.Layout();
            }
        }

        RectChanged?.Invoke(this);
    }

    protected override void OnParentChanged(bool worldPositionStays)
    {
        if (worldPositionStays && Parent is RectTransform parent)
        {
            // Keep the world position: express it as an offset from the new parent's anchor point.
            var local = base.LocalPosition;
            _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference(parent._rect);
        }

        Layout();
    }
}
