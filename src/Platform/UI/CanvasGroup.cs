using Platform.Animation;

namespace Platform.UI;

/// <summary>Opacity and input switches for a whole subtree of UI.</summary>
public sealed class CanvasGroup : Behaviour, IAnimatable
{
    private float _alpha = 1f;

    /// <summary>Multiplies the opacity of every graphic below, 0 to 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, selectables below cannot be used.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, graphics below are not hit by the pointer and presses fall through.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Start afresh here instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }

    bool IAnimatable.CarriesAnimated(AnimatedProperty property) => property == AnimatedProperty.CanvasGroupAlpha;

    void IAnimatable.SetAnimated(AnimatedProperty property, float value) => Alpha = value;
}
