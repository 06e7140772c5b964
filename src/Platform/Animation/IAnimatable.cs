namespace Platform.Animation;

/// <summary>
/// A component with values an animation clip sets beyond the transform (a canvas group's opacity, a
/// graphic's colour, an image's fill). A clip's binding of such a property goes to the first component on
/// the bound object that carries it; the animator knows no component by its type.
/// </summary>
public interface IAnimatable
{
    bool CarriesAnimated(AnimatedProperty property);

    void SetAnimated(AnimatedProperty property, float value);
}
