namespace Platform.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera. The latest enabled listener is heard from; with none,
/// the main camera is.
/// </summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => AudioSystem.Current.Attach(this);

    protected internal override void OnDisable() => AudioSystem.Current.Detach(this);
}
