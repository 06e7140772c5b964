using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Storage;

/// <summary>
/// The placeholder's title and its counter of pointer presses and releases, with one log line for each, so a
/// run can be checked from outside. Counts every event of the frame: a tap inside one frame counts twice.
/// Escape quits.
/// </summary>
public sealed class PlaceholderHud : Behaviour
{
    public const string LAUNCHES_KEY = "PlaceholderLaunches";
    /// <summary>Presses of the last run, written at every pause.</summary>
    public const string PRESSES_KEY = "PlaceholderPresses";

    private static readonly Color s_shadow = Color.FromHex("#1D4A7A");

    private int m_presses;
    private int m_releases;
    private string m_counterText = "Presses 0  Releases 0";

    protected override void Start()
    {
        Preferences.SetInt(LAUNCHES_KEY, Preferences.GetInt(LAUNCHES_KEY) + 1);
    }

    protected override void Update()
    {
        var events = Input.FrameEvents;
        bool changed = false;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Button != 0)
            {
                continue;
            }

            if (e.Kind == InputEventKind.PointerDown)
            {
                m_presses++;
                changed = true;
                Log.Info("Pointer pressed " + m_presses);
            }
            else if (e.Kind == InputEventKind.PointerUp)
            {
                m_releases++;
                changed = true;
                Log.Info("Pointer released " + m_releases);
            }
        }

        // Escape ends the game the way the platform's own quit does.
        if (Input.GetKeyUp(Key.Escape))
        {
            Application.Quit();
        }

        if (changed)
        {
            m_counterText = "Presses " + m_presses + "  Releases " + m_releases;
        }

        float w = Screen.Width;
        float h = Screen.Height;
        var overlay = RenderingRoot.Registry.Overlay;
        DrawShadowedText(overlay, "Tug of War", new Vector2(w * 0.5f, h * 0.86f), h * 0.075f);
        DrawShadowedText(overlay, m_counterText, new Vector2(w * 0.5f, h * 0.08f), h * 0.04f);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Preferences.SetInt(PRESSES_KEY, m_presses);
            Preferences.Flush();
        }
    }

    private static void DrawShadowedText(Overlay overlay, string text, Vector2 position, float size)
    {
        float offset = MathF.Max(2f, size * 0.06f);
        overlay.DrawText(text, position + new Vector2(offset, -offset), size, s_shadow, TextAnchor.Center);
        overlay.DrawText(text, position, size, Color.White, TextAnchor.Center);
    }
}
