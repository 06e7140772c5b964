/// <summary>Switches the game between slow motion (a quarter speed) and normal speed.</summary>
public sealed class SlowmoToggler : Behaviour
{
    public void Slowmo(bool slowmo) => Time.TimeScale = slowmo ? 0.25f : 1f;
}
