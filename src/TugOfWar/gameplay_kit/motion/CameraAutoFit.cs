using Platform.Rendering;

namespace TBGameplay;

/// <summary>
/// Keeps the camera at the game's design aspect on any screen, with bars above and below on narrower
/// screens and at the sides on wider ones. On the desktop the window can be resized, so the fit is made
/// again whenever the screen size changes.
/// </summary>
public sealed class CameraAutoFit : Behaviour
{
    /// <summary>Width over height of the view kept; the scene sets the game's.</summary>
    internal float m_designAspect = 9f / 16f;

    private Camera? m_camera;

    protected override void Start()
    {
        m_camera = GetComponent<Camera>();
        Fit();
        Screen.SizeChanged += Fit;
    }

    protected override void OnDestroy() => Screen.SizeChanged -= Fit;

    /// <summary>The normalised viewport that keeps the aspect on a screen of the given size.</summary>
    public static Rect ViewportFor(float width, float height, float designAspect)
    {
        float a = width / height / designAspect;
        return a < 1f
            ? new Rect(0f, (1f - a) * 0.5f, 1f, a)
            : new Rect((1f - 1f / a) * 0.5f, 0f, 1f / a, 1f);
    }

    private void Fit()
    {
        if (m_camera is not null)
        {
            m_camera.Rect = ViewportFor(Screen.Width, Screen.Height, m_designAspect);
        }
    }
}
