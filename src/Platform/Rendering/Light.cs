namespace Platform.Rendering;

/// <summary>A directional light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);

    public float Intensity { get; set; } = 1f;

    internal override void OnEngineAwake() => RenderingRoot.Registry.LightsList.Add(this);

    internal override void OnEngineDestroy() => RenderingRoot.Registry.LightsList.Remove(this);
}
