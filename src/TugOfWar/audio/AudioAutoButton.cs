using Platform.UI;
using TBCore;

/// <summary>Gives every pressed selectable UI control a click, unless the control is tagged to stay quiet.</summary>
public class AudioAutoButton : Behaviour
{
    public const string DONT_TRIGGER_AUTO_SOUND_TAG = "DontTriggerAutoButtonSound";

    // Late in the frame, so the UI has already moved its selection to what was pressed; the selection is
    // always a selectable control, or none after a press on anything else.
    protected override void LateUpdate()
    {
        Umbrella.AudioAccess? audio = Umbrella.Instance.Audio;
        if (audio is null || !audio.SFXEnabled)
        {
            return;
        }

        var click = audio.AudioSoundList.AutoButton;
        if (click is null || !Input.GetPointerDown(0))
        {
            return;
        }

        SceneObject? selected = EventSystem.Current.CurrentSelected;
        if (selected is null || selected.CompareTag(DONT_TRIGGER_AUTO_SOUND_TAG))
        {
            return;
        }

        audio.PlayOneShotSFX(click, 1.0f, TBAudio.AudioManager.CHANNEL_SFX, 1.0f);
    }
}
