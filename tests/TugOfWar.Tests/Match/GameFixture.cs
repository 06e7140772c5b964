using Platform.Storage;
using Platform.UI;
using TBCore.Utils;

namespace TugOfWar.Tests.Match;

/// <summary>The real start-up scene in a headless host, with steps in plain words and a settable clock.</summary>
public sealed class GameFixture : IDisposable
{
    private DateTime m_now = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <param name="device">The device's memory and connection; the host's defaults when not given.</param>
    public GameFixture(MemoryPreferencesStore? store = null, int seed = 12345, DateTime? now = null, HeadlessHostOptions? device = null)
    {
        m_now = now ?? m_now;
        Store = store ?? new MemoryPreferencesStore();
        Host = new HeadlessHost((device ?? GameIdentity.Headless) with { Preferences = Store, Seed = seed });
        TimeUtils.SetClockForTests(() => m_now);
        GameContent.RegisterAll();
        Host.LoadScene(GameScene.NAME);
    }

    public MemoryPreferencesStore Store { get; }

    public HeadlessHost Host { get; }

    public TugSystem Tug => EngineObject.FindObjectOfType<TugSystem>()!;

    public Player Player => EngineObject.FindObjectOfType<Player>()!;

    public Opponent Opponent => Tug.m_opponent!;

    public void AdvanceClock(TimeSpan by) => m_now += by;

    /// <summary>Presses the middle of the play field, as a quick tap does.</summary>
    public void TapPlayField() => Host.TapAt(0.5f, 0.62f);

    public void Frames(int n) => Host.StepFrames(n);

    public void Seconds(float s) => Host.StepSeconds(s);

    public int Until(Func<bool> condition, string what, int maxFrames = 20_000) => Host.StepUntil(condition, maxFrames, what);

    /// <summary>Taps about five times a second (one tap every twelfth frame) until the condition holds, checked every frame.</summary>
    public void TapUntil(Func<bool> condition, string what, int maxTaps = 5000)
    {
        for (int i = 0; i < maxTaps; i++)
        {
            TapPlayField();
            for (int frame = 0; frame < 12; frame++)
            {
                Host.Step();
                if (condition())
                {
                    return;
                }
            }
        }

        throw new TimeoutException($"Still tapping for {what} after {maxTaps} taps");
    }

    /// <summary>Presses the centre of a button's rectangle.</summary>
    public void Press(Button button)
    {
        Canvas.ForceUpdateCanvases();
        Span<Vector3> corners = stackalloc Vector3[4];
        button.SceneObject.RectTransform.GetWorldCorners(corners);
        // A canvas maps its units to screen pixels: world positions under it are pixels already.
        var centre = (corners[0] + corners[2]) * 0.5f;
        Host.Tap(new Vector2(centre.X, centre.Y));
        Host.Step();
    }

    /// <summary>Closes the game as closing its window does, so everything is written.</summary>
    public GameFixture Restart(TimeSpan? away = null)
    {
        Host.Shutdown();
        var now = m_now + (away ?? TimeSpan.Zero);
        Dispose();
        return new GameFixture(Store, now: now, device: Host.Options);
    }

    public void Dispose()
    {
        TimeUtils.SetClockForTests(null);
        Host.Dispose();
    }
}
