namespace Platform;

/// <summary>A reference a component needs was never set in its scene or template.</summary>
public sealed class UnassignedReferenceException(Component component, string field)
    : Exception($"The field {field} of {component.GetType().Name} on '{component.Name}' is not set; set it in the scene or template.")
{
    public string Field { get; } = field;
}
