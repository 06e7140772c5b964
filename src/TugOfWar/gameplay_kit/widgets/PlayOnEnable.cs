using Platform.Animation;

namespace TBGameplay;

/// <summary>Plays a state of its object's animator from the start each time the object is shown, so panels pop in.</summary>
public sealed class PlayOnEnable : Behaviour
{
    internal string m_state = "Intro";

    protected override void OnEnable() => GetComponent<Animator>()?.Play(m_state, 0, 0f);
}
