namespace Platform.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera. The latest enabled listener is heard from; with none,
/// the sound is heard from where the last one was (the world's origin at first).
/// </summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => AudioSystem.Current.Attach(this);

    protected internal override void OnDisable() => AudioSystem.Current.Detach(this);
}
