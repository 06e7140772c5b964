using Platform.UI;

/// <summary>Keeps the text scale of the canvas beside it at the player's text size, also when it changes while the game runs.</summary>
public sealed class TextSizeFollower : Behaviour
{
    private Canvas? m_canvas;

    protected override void Awake() => m_canvas = GetComponent<Canvas>();

    protected override void Update()
    {
        if (m_canvas is not null && PlayOptions.Instance is { } options)
        {
            m_canvas.TextScale = options.TextSize / 100f;
        }
    }
}
