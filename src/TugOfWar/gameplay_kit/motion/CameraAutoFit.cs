using Platform.Rendering;

namespace TBGameplay;

/// <summary>
/// Keeps the camera at the design aspect (<see cref="GameIdentity.DESIGN_ASPECT"/>) on any screen, with bars above and
/// below on narrower screens and at the sides on wider ones. On the desktop the window can be resized, so
/// the fit is made again whenever the screen size changes.
/// </summary>
public sealed class CameraAutoFit : Behaviour
{
    private Camera? m_camera;

    protected override void Start()
    {
        m_camera = GetComponent<Camera>();
        Fit();
        Screen.SizeChanged += Fit;
    }

    protected override void OnDestroy() => Screen.SizeChanged -= Fit;

    /// <summary>The normalised viewport for a screen of the given size.</summary>
    public static Rect ViewportFor(float width, float height)
    {
        float a = width / height / GameIdentity.DESIGN_ASPECT;
        return a < 1f
            ? new Rect(0f, (1f - a) * 0.5f, 1f, a)
            : new Rect((1f - 1f / a) * 0.5f, 0f, 1f / a, 1f);
    }

    private void Fit()
    {
        if (m_camera is not null)
        {
            m_camera.Rect = ViewportFor(Screen.Width, Screen.Height);
        }
    }
}
