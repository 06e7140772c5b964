using Platform.Diagnostics;
using TBCore;

/// <summary>Opens the information pop-up once the core is up, and says in the log when it has closed.</summary>
public sealed class PopUpDemo : Behaviour
{
    public const string CLOSED_LINE = "Information pop-up closed";

    protected override void Start() => Umbrella.Instance.Core?.ShowPopUpInfo(OnPopUpClosed, PopUpDemoScene.MESSAGE);

    private void OnPopUpClosed() => Log.Info(CLOSED_LINE);
}
