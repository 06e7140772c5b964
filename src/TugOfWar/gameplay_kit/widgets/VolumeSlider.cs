using Platform.UI;

namespace TBUserInterface;

/// <summary>
/// A horizontal slider from 0 to 1 in steps of <see cref="STEP"/>: pressing the track puts the knob there and
/// dragging moves it while the press is held. Every change of value is told at once, so what it sets is heard
/// while the finger moves.
/// </summary>
public sealed class VolumeSlider : Selectable
{
    public const float STEP = 0.05f;

    /// <summary>The bar the knob travels along (a child of it); its rectangle's width is the slider's range.</summary>
    internal RectTransform? m_track;
    internal UIImage? m_fill;
    internal RectTransform? m_knob;

    private float m_value = 1f;
    private bool m_dragging;

    /// <summary>Told the new value after every change made by the player.</summary>
    public Action<float>? m_onChanged;

    public float Value => m_value;

    /// <summary>Shows a value without telling anyone (the setting it shows changed elsewhere).</summary>
    public void SetValueWithoutNotify(float value)
    {
        m_value = Snap(value);
        Redraw();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            m_dragging = true;
            Follow(eventData.Position);
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (m_dragging)
        {
            m_dragging = false;
            Follow(eventData.Position);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (m_dragging && Input.GetPointer())
        {
            Follow(Input.PointerPosition);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        m_dragging = false;
    }

    private void Follow(Vector2 screenPoint)
    {
        if (!IsAssigned(m_track) || !Matrix4x4.Invert(m_track.LocalToWorldMatrix, out var inverse))
        {
            return;
        }

        var local = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        var rect = m_track.Rect;
        float value = Snap(rect.Width > 0f ? (local.X - rect.X) / rect.Width : m_value);
        if (value == m_value)
        {
            return;
        }

        m_value = value;
        Redraw();
        m_onChanged?.Invoke(m_value);
    }

    private static float Snap(float value) =>
        float.IsFinite(value) ? Math.Clamp(MathF.Round(value / STEP) * STEP, 0f, 1f) : 1f;

    private void Redraw()
    {
        if (m_fill is not null)
        {
            m_fill.FillAmount = m_value;
        }

        // Anchored at the value's fraction of the track, so it sits right before the track has been laid out.
        if (m_knob is not null)
        {
            m_knob.AnchorMin = new Vector2(m_value, m_knob.AnchorMin.Y);
            m_knob.AnchorMax = new Vector2(m_value, m_knob.AnchorMax.Y);
        }
    }
}
