using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Delivers pointer events to the UI at the start of every frame, one by one in the order they arrived, so
/// several taps in one frame are several presses and clicks. The topmost graphic under the pointer is hit:
/// canvases by sort order, then later siblings over earlier ones and children over parents. Its object, or
/// the nearest ancestor with a handler, is told of the press; the release goes to the object that got the
/// press, and a click follows when the release is over that same object.
/// </summary>
public sealed class EventSystem
{
    private readonly UiRegistry _registry;
    private readonly List<Graphic> _candidates = [];
    private readonly PointerEventData _eventData = new();
    private SceneObject? _selected;
    private IPointerClickHandler? _pressClickHandler;
    private SceneObject? _pressObject;
    private Vector2 _pressPosition;

    internal EventSystem(UiRegistry registry)
    {
        _registry = registry;
    }

    /// <summary>The event system of the running world.</summary>
    public static EventSystem Current => World.Current.UiEvents;

    /// <summary>When off, pointer events reach no UI.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The selectable last pressed, while it lives and is active; none after a press on anything else.</summary>
    public SceneObject? CurrentSelected =>
        _selected is not null && !_selected.IsDestroyed && _selected.ActiveInHierarchy ? _selected : null;

    /// <summary>The last frame in which a pointer press landed on a UI graphic.</summary>
    public int LastPointerDownOverUiFrame { get; private set; } = -1;

    /// <summary>Whether a pointer press of this frame landed on a UI graphic.</summary>
    public bool PointerDownOverUiThisFrame => LastPointerDownOverUiFrame == _registry.World.FrameCount;

    /// <summary>Whether the press has not been released yet.</summary>
    public bool IsPointerHeld => _pressObject is not null;

    public void SetSelected(SceneObject? selected) => _selected = selected;

    /// <summary>Whether a graphic that takes the pointer lies under a screen point.</summary>
    public bool IsPointerOverUi(Vector2 screenPosition) => Raycast(screenPosition) is not null;

    /// <summary>The topmost graphic under a screen point that takes the pointer, or none.</summary>
    public Graphic? Raycast(Vector2 screenPosition)
    {
        _registry.Prepare();
        _candidates.Clear();
        var canvases = _registry.SortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            Collect(canvases[i].Transform, blocks: true);
        }

        for (int i = _candidates.Count - 1; i >= 0; i--)
        {
            if (_candidates[i].ContainsScreenPoint(screenPosition))
            {
                var hit = _candidates[i];
                _candidates.Clear();
                return hit;
            }
        }

        _candidates.Clear();
        return null;
    }

    private void Collect(Transform node, bool blocks)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled)
        {
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }

        if (!blocks)
        {
            return;
        }

        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.ComponentAt(i) is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } graphic)
            {
                _candidates.Add(graphic);
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i), blocks);
        }
    }

    /// <summary>Delivers this frame's pointer events, in the order they arrived.</summary>
    internal void Run()
    {
        if (!Enabled)
        {
            return;
        }

        var events = Input.FrameEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Button != 0)
            {
                continue;
            }

            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    PointerDown(e.Position);
                    break;
                case InputEventKind.PointerUp:
                    PointerUp(e.Position);
                    break;
            }
        }
    }

    private void PointerDown(Vector2 position)
    {
        if (_pressObject is not null)
        {
            // A press whose release was lost: close it without a click before the new one.
            PointerUp(_pressPosition, allowClick: false);
        }

        var hit = Raycast(position);
        var world = _registry.World;
        if (hit is not null)
        {
            LastPointerDownOverUiFrame = world.FrameCount;
        }

        var hitObject = hit?.SceneObject;
        var selectable = FindHandler<Selectable>(hitObject);
        _selected = selectable is not null && selectable.IsInteractable() ? selectable.SceneObject : null;

        var downHandler = FindHandler<IPointerDownHandler>(hitObject);
        var clickHandler = FindHandler<IPointerClickHandler>(hitObject);
        _pressClickHandler = clickHandler;
        _pressObject = (downHandler as Component)?.SceneObject ?? (clickHandler as Component)?.SceneObject;
        _pressPosition = position;
        Fill(position, hit);
        if (downHandler is not null)
        {
            Deliver(downHandler, static (h, d) => h.OnPointerDown(d));
        }
    }

    private void PointerUp(Vector2 position) => PointerUp(position, allowClick: true);

    private void PointerUp(Vector2 position, bool allowClick)
    {
        var pressObject = _pressObject;
        var pressClick = _pressClickHandler;
        _pressObject = null;
        _pressClickHandler = null;
        if (pressObject is null || pressObject.IsDestroyed)
        {
            return;
        }

        var hit = allowClick ? Raycast(position) : null;
        Fill(position, hit);
        _eventData.PointerPress = pressObject;
        var upHandler = FindHandler<IPointerUpHandler>(pressObject);
        if (upHandler is not null)
        {
            Deliver(upHandler, static (h, d) => h.OnPointerUp(d));
        }

        if (allowClick && pressClick is not null && FindHandler<IPointerClickHandler>(hit?.SceneObject) == pressClick)
        {
            Deliver(pressClick, static (h, d) => h.OnPointerClick(d));
        }
    }

    private void Fill(Vector2 position, Graphic? hit)
    {
        _eventData.Position = position;
        _eventData.PressPosition = _pressPosition;
        _eventData.Button = 0;
        _eventData.Hit = hit;
        _eventData.PointerPress = _pressObject;
        _eventData.FrameCount = _registry.World.FrameCount;
    }

    private void Deliver<T>(T handler, Action<T, PointerEventData> call)
    {
        try
        {
            call(handler, _eventData);
        }
        catch (Exception e)
        {
            _registry.World.ReportCallbackException(e, handler);
        }
    }

    /// <summary>The first live, enabled T on the object or its nearest ancestor that has one.</summary>
    internal static T? FindHandler<T>(SceneObject? start)
        where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            for (int i = 0; i < obj.ComponentCount; i++)
            {
                var component = obj.ComponentAt(i);
                if (component is T match && !component.IsDestroyed && (component is not Behaviour b || b.IsActiveAndEnabled))
                {
                    return match;
                }
            }
        }

        return null;
    }
}
