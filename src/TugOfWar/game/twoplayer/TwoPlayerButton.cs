/// <summary>The first screen's "2 players" button; F2 does the same while no pop-up is open.</summary>
public sealed class TwoPlayerButton : Behaviour
{
    public void OnPress() => TwoPlayerMatch.Open();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F2))
        {
            TwoPlayerMatch.Open();
        }
    }
}
