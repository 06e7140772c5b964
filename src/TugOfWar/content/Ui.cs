using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using TBCore.UI;

/// <summary>Small builders for the game's UI templates: placed rectangles, images, captions and buttons in the game's look.</summary>
internal static class Ui
{
    public static readonly Color Strength = Color.FromHex("#FC583F");
    public static readonly Color Stamina = Color.FromHex("#FC883F");
    public static readonly Color Positive = Color.FromHex("#3FC46B");
    public static readonly Color Disabled = Color.FromHex("#9AA3AD");
    public static readonly Color Panel = new(1f, 1f, 1f, 0.95f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.5f);
    public static readonly Color Ink = Color.FromHex("#2B3A55");

    /// <summary>Secondary captions: lighter than ink, yet 4.5:1 even on a greyed-out card.</summary>
    public static readonly Color Muted = Color.FromHex("#3E4A5C");
    public static readonly Color Outline = Color.FromHex("#1E2A40");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Offline = Color.FromHex("#4FA3FF");

    /// <summary>The player's own colour, the shirt of the character on the near end of the rope.</summary>
    public static readonly Color Player = Color.FromHex("#3F8CFC");

    /// <summary>The two players of a two-player match: the player's own blue, and the opponents' red.</summary>
    public static readonly Color Player1 = Color.FromHex("#3F8CFC");
    public static readonly Color Player2 = Color.FromHex("#FC583F");

    /// <summary>A UI object under parent, anchored at one point (fractions of the parent) with a size and an offset.</summary>
    public static SceneObject Node(string name, Transform? parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var obj = SceneObject.CreateUI(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        obj.RectTransform.Place(anchor, size, position, pivot);
        return obj;
    }

    /// <summary>A UI object stretched over its parent with insets.</summary>
    public static SceneObject Stretched(string name, Transform parent, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        var obj = SceneObject.CreateUI(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.RectTransform.Stretch(left, bottom, right, top);
        return obj;
    }

    public static UIImage Image(SceneObject obj, Sprite? sprite, Color color, bool raycast = false, ImageType type = ImageType.Sliced)
    {
        var image = obj.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.Type = sprite is null ? ImageType.Simple : type;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A rounded panel with a darker bottom edge, the game's card.</summary>
    public static UIImage Card(SceneObject obj, Color color, int radius = 24, int edge = 10) =>
        Image(obj, SpriteFactory.RoundedRectangle(radius, edge), color);

    public static UIText Text(SceneObject obj, string text, float size, Color color, UIAnchor alignment = UIAnchor.MiddleCenter, bool outline = false)
    {
        var caption = obj.AddComponent<UIText>();
        caption.Text = text;
        caption.FontSize = size;
        caption.MaxFontSize = size;
        caption.MinFontSize = MathF.Max(10f, size * 0.5f);
        caption.BestFit = true;
        caption.Color = color;
        caption.Alignment = alignment;
        caption.RaycastTarget = false;
        if (outline)
        {
            caption.OutlineColor = Outline;
            caption.OutlineWidth = MathF.Max(2f, size * 0.06f);
            caption.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
            caption.ShadowOffset = new Vector2(0f, -MathF.Max(2f, size * 0.06f));
        }

        return caption;
    }

    /// <summary>A caption filling its own new child object.</summary>
    public static UIText Label(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string text, float fontSize, Color color, UIAnchor alignment = UIAnchor.MiddleCenter, bool outline = false) =>
        Text(Node(name, parent, anchor, size, position), text, fontSize, color, alignment, outline);

    public static UIImage Icon(string name, Transform parent, IconShape shape, Vector2 anchor, float size, Vector2 position, Color color)
    {
        var obj = Node(name, parent, anchor, new Vector2(size, size), position);
        return Image(obj, Icons.Of(shape, 128), color, type: ImageType.Simple);
    }

    /// <summary>A card on a soft shadow: both are children, the shadow first so the card draws over it.</summary>
    public static UIImage ShadowedCard(SceneObject obj, Color color, int radius = 24, int edge = 10, float shadowDrop = 18f)
    {
        Image(Stretched("Shadow", obj.Transform, -8f, -shadowDrop, -8f, 2f), SpriteFactory.SoftShadow(radius, 20, 0.3f), Color.White);
        return Card(Stretched("Face", obj.Transform), color, radius, edge);
    }

    /// <summary>A pressable card: it scales to 95% while held and calls onClick when released over it.</summary>
    public static Button Button(SceneObject obj, Color color, Action? onClick, int radius = 24, int edge = 12, bool shadow = false)
    {
        var image = shadow ? ShadowedCard(obj, color, radius, edge) : Card(obj, color, radius, edge);
        image.RaycastTarget = true;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.NormalColor = Color.White;
        button.PressedColor = new Color(0.92f, 0.92f, 0.92f);
        button.DisabledColor = new Color(0.75f, 0.78f, 0.82f);
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A full-screen dim layer that swallows presses behind a panel.</summary>
    public static UIImage DimLayer(Transform parent) => Image(Stretched("Dim", parent), null, Dim, raycast: true);

    /// <summary>An animator with one state per clip, all on the object itself.</summary>
    public static Animator Animator(SceneObject obj, params (string State, AnimationClip Clip, bool Loop)[] states)
    {
        var controller = new AnimatorController(obj.Name);
        foreach (var (state, clip, loop) in states)
        {
            controller.AddState(state, clip, 1f, loop);
        }

        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>A UI animator that knows the named states of the animator on its object.</summary>
    public static UIAnimator UIAnimator(SceneObject obj, params string[] states)
    {
        var uiAnimator = obj.AddComponent<UIAnimator>();
        uiAnimator.m_animator = obj.GetComponent<Animator>();
        foreach (var state in states)
        {
            uiAnimator.AddState(state);
        }

        return uiAnimator;
    }

    /// <summary>A pop: from small to a little past full size and back to full.</summary>
    public static AnimationClip PopIn(string name, string path = "", float length = 0.35f) =>
        new AnimationClip(name)
            .SetCurve(path, AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(length * 0.6f, 1.08f), new Keyframe(length, 1f)))
            .SetCurve(path, AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(length * 0.6f, 1.08f), new Keyframe(length, 1f)))
            .SetCurve(path, AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, 0f, length * 0.5f, 1f));

    /// <summary>A shrink and fade to nothing.</summary>
    public static AnimationClip PopOut(string name, string path = "", float length = 0.25f) =>
        new AnimationClip(name)
            .SetCurve(path, AnimatedProperty.LocalScaleX, AnimationCurve.EaseInOut(0f, 1f, length, 0.7f))
            .SetCurve(path, AnimatedProperty.LocalScaleY, AnimationCurve.EaseInOut(0f, 1f, length, 0.7f))
            .SetCurve(path, AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, 1f, length, 0f));

    /// <summary>A clip that holds every given property at a value.</summary>
    public static AnimationClip Hold(string name, params (string Path, AnimatedProperty Property, float Value)[] values)
    {
        var clip = new AnimationClip(name);
        foreach (var (path, property, value) in values)
        {
            clip.SetCurve(path, property, AnimationCurve.Constant(0f, 0.1f, value));
        }

        clip.Length = 0.1f;
        return clip;
    }
}
