using TBCore.Events;
using TBCore.Utils;

namespace TBCore.UI;

/// <summary>
/// A pop-up: made from a template under the pop-up canvas, drawn on top, counted while it lives, and closed
/// through its "Outro" state when it has one. The back button closes it when it is the only one open.
/// </summary>
public abstract class PopUpBase : BaseBehaviour
{
    public const string ANIM_INTRO = "Intro";
    public const string ANIM_OUTRO = "Outro";

    private static int s_popupsActive;

    private Action? m_closedcallback;
    private UIAnimator? m_uiAnimator;
    private bool m_counted;
    private bool m_closing;

    static PopUpBase() => StaticResets.Register(static () => s_popupsActive = 0);

    public static T? ShowPopup<T>(Template template, Action? closedCallback = null)
        where T : PopUpBase => InitialisePopup<T>(Instantiate(template), closedCallback);

    /// <summary>Shows the pop-up whose template is at a resource path; an error naming the path when there is none.</summary>
    public static T? ShowPopup<T>(string resourcePath, Action? closedCallback = null)
        where T : PopUpBase => InitialisePopup<T>(Instantiate(Resources.LoadTemplate(resourcePath)), closedCallback);

    public static bool IsTherePopupActive() => s_popupsActive > 0;

    public static int NumPopupsActive() => s_popupsActive;

    /// <summary>Without a pop-up canvas, or without the component, the copy stays unattached and uncounted.</summary>
    private static T? InitialisePopup<T>(SceneObject? copy, Action? closedCallback)
        where T : PopUpBase
    {
        var canvas = Umbrella.Instance.Core?.GetCanvas();
        if (canvas is null || copy is null)
        {
            return null;
        }

        copy.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        copy.Transform.SetAsLastSibling();
        var popUp = copy.GetComponent<T>();
        popUp?.InitialiseBase(closedCallback);
        return popUp;
    }

    private void InitialiseBase(Action? closedCallback)
    {
        m_closedcallback = closedCallback;
        s_popupsActive++;
        m_counted = true;
        m_uiAnimator = GetComponent<UIAnimator>();
        UIEvents.SendPopUpShown(s_popupsActive);
        CoreEvents.SystemBackPressed += HandleBackPressed;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!m_counted)
        {
            return;
        }

        m_counted = false;
        s_popupsActive--;
        UIEvents.SendPopUpClosed(s_popupsActive);
        CoreEvents.SystemBackPressed -= HandleBackPressed;
    }

    /// <summary>
    /// The back key's part: the pop-up drawn on top of the others takes the press (it closes, or ignores it when the
    /// back button must not close it, or while its closing animation plays). False when no pop-up is open.
    /// </summary>
    public static bool CloseTopPopUp()
    {
        var canvas = Umbrella.Instance.Core?.GetCanvas();
        if (s_popupsActive <= 0 || canvas is null)
        {
            return false;
        }

        var children = canvas.Transform;
        for (int i = children.ChildCount - 1; i >= 0; i--)
        {
            var child = children.GetChild(i).SceneObject;
            if (child.IsDestroyed || child.GetComponent<PopUpBase>() is not { m_counted: true } popUp)
            {
                continue;
            }

            if (!popUp.m_closing && popUp.AllowHardBackButtonPress())
            {
                popUp.Dismiss();
            }

            return true;
        }

        return false;
    }

    /// <summary>What the back key does to this pop-up when it is on top: it closes.</summary>
    protected virtual void Dismiss() => Close();

    /// <summary>False for pop-ups the back button must not close.</summary>
    public virtual bool AllowHardBackButtonPress() => true;

    /// <summary>Plays the closing click, then the "Outro" state if there is one, then calls back and goes.</summary>
    public void Close()
    {
        m_closing = true;
        var click = Umbrella.Instance.Audio?.AudioSoundList.ButtonNegative;
        if (click is not null)
        {
            Umbrella.Instance.Audio!.PlaySFX(click);
        }

        if (m_uiAnimator is not null && m_uiAnimator.HasAnimationStateWithName(ANIM_OUTRO))
        {
            m_uiAnimator.PlayAnimation(ANIM_OUTRO, Finish);
            return;
        }

        Finish();
    }

    public void OnClosedPopUpPressed() => Close();

    private void Finish()
    {
        m_closedcallback?.Invoke();
        Destroy(SceneObject);
    }

    private void HandleBackPressed()
    {
        if (NumPopupsActive() == 1 && AllowHardBackButtonPress())
        {
            Close();
        }
    }
}
