using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Stacks the active children of its rectangle top to bottom, with padding and spacing, aligned within the
/// free space. With child size control the children take the width of the column and their preferred heights
/// (a <see cref="LayoutElement"/>, else a text's preferred height). The stack is laid out again only when the
/// rectangle, the children or their sizes change.
/// </summary>
public sealed class VerticalLayoutGroup : Behaviour
{
    private RectPadding _padding;
    private float _spacing;
    private UIAnchor _childAlignment = UIAnchor.UpperLeft;
    private bool _controlChildWidth;
    private bool _controlChildHeight;
    private bool _dirty = true;
    private int _signature;

    public RectPadding Padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    /// <summary>Canvas units between children.</summary>
    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public UIAnchor ChildAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    /// <summary>Children take the column's width.</summary>
    public bool ControlChildWidth
    {
        get => _controlChildWidth;
        set => Set(ref _controlChildWidth, value);
    }

    /// <summary>Children take their preferred heights.</summary>
    public bool ControlChildHeight
    {
        get => _controlChildHeight;
        set => Set(ref _controlChildHeight, value);
    }

    /// <summary>Height the stack needs: padding, children and spacing.</summary>
    public float PreferredHeight { get; private set; }

    private void Set<T>(ref T field, T value)
    {
        field = value;
        _dirty = true;
    }

    /// <summary>Lays the children out now.</summary>
    public void SetLayoutDirty() => _dirty = true;

    internal override void OnEngineAwake() => UiRegistry.Current.LayoutGroups.Add(this);

    internal override void OnEngineDestroy() => UiRegistry.Current.LayoutGroups.Remove(this);

    internal void LayoutIfChanged()
    {
        int signature = Signature();
        if (!_dirty && signature == _signature)
        {
            return;
        }

        Layout();
        _dirty = false;
        _signature = Signature();
    }

    /// <summary>A cheap fingerprint of what the layout depends on.</summary>
    private int Signature()
    {
        var rect = SceneObject.RectTransform;
        var hash = new HashCode();
        hash.Add(rect.Rect);
        for (int i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is not RectTransform child)
            {
                continue;
            }

            hash.Add(child.SceneObject.ActiveSelf);
            hash.Add(child.SizeDelta);
            hash.Add(child.Pivot);
            var element = child.SceneObject.GetComponent<LayoutElement>();
            if (element is not null)
            {
                hash.Add(element.PreferredHeight);
                hash.Add(element.PreferredWidth);
                hash.Add(element.IgnoreLayout);
            }

            if (_controlChildHeight && child.SceneObject.GetComponent<UIText>() is { } text)
            {
                hash.Add(text.ContentVersion);
            }
        }

        return hash.ToHashCode();
    }

    private void Layout()
    {
        var rect = SceneObject.RectTransform;
        var own = rect.Rect;
        float innerWidth = own.Width - _padding.Left - _padding.Right;
        float total = 0f;
        int count = 0;
        for (int i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child && Participates(child))
            {
                total += ChildHeight(child, innerWidth);
                count++;
            }
        }

        if (count > 1)
        {
            total += _spacing * (count - 1);
        }

        PreferredHeight = total + _padding.Top + _padding.Bottom;
        float free = own.Height - _padding.Top - _padding.Bottom - total;
        // Offset of the stack from the top: none for upper, half the free space for middle, all of it for lower.
        float cursor = _padding.Top + free * (1f - _childAlignment.Vertical());
        float horizontal = _childAlignment.Horizontal();
        for (int i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is not RectTransform child || !Participates(child))
            {
                continue;
            }

            float height = ChildHeight(child, innerWidth);
            float width = _controlChildWidth ? innerWidth : child.Rect.Width;
            float x = _padding.Left + (innerWidth - width) * horizontal;
            var pivot = child.Pivot;
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            child.SizeDelta = new Vector2(width, height);
            child.AnchoredPosition = new Vector2(x + pivot.X * width, -(cursor + (1f - pivot.Y) * height));
            cursor += height + _spacing;
        }
    }

    private static bool Participates(RectTransform child)
    {
        if (!child.SceneObject.ActiveSelf)
        {
            return false;
        }

        var element = child.SceneObject.GetComponent<LayoutElement>();
        return element is null || !element.IgnoreLayout;
    }

    private float ChildHeight(RectTransform child, float width)
    {
        if (!_controlChildHeight)
        {
            return child.Rect.Height;
        }

        var element = child.SceneObject.GetComponent<LayoutElement>();
        if (element is not null && element.PreferredHeight >= 0f)
        {
            return element.PreferredHeight;
        }

        var text = child.SceneObject.GetComponent<UIText>();
        if (text is not null)
        {
            return text.GetPreferredHeight(_controlChildWidth ? width : child.Rect.Width);
        }

        return child.Rect.Height;
    }
}
