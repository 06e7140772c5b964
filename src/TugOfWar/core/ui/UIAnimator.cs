/*
 * Tracks one requested animation at a time by polling layer 0 of the animator. PlayAnimation looks
 * the name up in m_animStates, records the state as incoming and starts it; Update then promotes
 * it through MakeActive and later fires the finish callback. LateUpdate corrects the local
 * position after the animator has moved the element, using the start position and rules stored by
 * those two. An enabled animator and an entry in the state list must be in place before
 * PlayAnimation has any effect.
 */
using Platform.Animation;
using TBCore.Utils;

namespace TBCore.UI;

/// <summary>
/// Plays named states of a UI element's animator and reports once when the requested one finishes. A state
/// requested is "incoming" until the animator is in it, then active until it ends, runs out of its clip or the
/// animator moves on by itself. A state may move the element relative to where it stood, or start from there.
/// </summary>
public sealed class UIAnimator : BaseBehaviour
{
    /// <summary>One state this animator knows, with its position rules.</summary>
    public sealed class UIAnimState
    {
        public string animationName = "";
        public bool isPositionRelative;
        public bool overrideFirstPosition;
        /// <summary>
        /// -1 means not hashed yet. Whoever changes animationName must set this back to -1, as
        /// ChangeAnimaState does, or lookups by hash go on using the old name.
        /// </summary>
        public int animationNameHash = -1;

        public int GetAnimNameHash()
        {
            if (animationNameHash == -1)
            {
                animationNameHash = Animator.StringToHash(animationName);
            }

            return animationNameHash;
        }
    }

    internal List<UIAnimState> m_animStates = [];
    internal Animator? m_animator;
    internal bool m_useFirstFrameHack;
    internal bool m_continueAnimationOnEnable;
    internal bool m_turnOnAnimatorOnEnable = true;
    /// <summary>
    /// Local position at the last accepted PlayAnimation. A state the animator enters by itself
    /// does not refresh it.
    /// </summary>
    private Vector3 m_startPosition;
    /// <summary>
    /// False from a request until its state is active, so LateUpdate does not blend with the
    /// normalised time of the state still showing.
    /// </summary>
    private bool m_animStarted;
    private Action? m_animFinishedCallback;
    private UIAnimState? m_activeUIAnimState;
    private UIAnimState? m_incomingUIAnimState;
    private bool m_activeAnimHasFinished;
    /// <summary>
    /// Normalised time, not seconds: 0.4 is 40% of the clip. OnEnable resumes from it.
    /// </summary>
    private float m_currentClipTime;
    private bool m_isOverrideFirstPosition;
    private bool m_isRelativePosition;

    protected override void Awake() => m_animator ??= GetComponent<Animator>();

    protected override void Start()
    {
        if (m_useFirstFrameHack)
        {
            m_animator?.Update(0.02f);
        }
    }

    protected override void OnEnable()
    {
        if (m_animator is null)
        {
            return;
        }

        // With the flag off, enabling this component leaves the animator disabled, and
        // PlayAnimation returns early until something else enables it.
        m_animator.Enabled = m_turnOnAnimatorOnEnable;
        if (m_activeUIAnimState is not null && m_continueAnimationOnEnable)
        {
            m_animator.Play(m_activeUIAnimState.animationName, 0, m_currentClipTime);
        }
    }

    protected override void OnDisable()
    {
        if (m_animator is not null)
        {
            m_animator.Enabled = false;
        }
    }

    /// <summary>
    /// Plays a known state from a normalised start time; onFinished is called once when it ends. Nothing happens
    /// (and onFinished is never called) with a disabled animator, an inactive object, an unknown name, or, when
    /// asked to check, a state that is already playing.
    /// </summary>
    public void PlayAnimation(string animationName, Action? onFinished = null, float startTime = 0f, bool checkIsPlayingFirst = false)
    {
        var animator = m_animator;
        if (animator is null || !animator.Enabled)
        {
            return;
        }

        if (checkIsPlayingFirst && animator.GetCurrentAnimatorStateInfo(0).IsName(animationName))
        {
            return;
        }

        if (!SceneObject.ActiveSelf || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // Looked up before any field changes, so an unknown name leaves the running state and its
        // pending callback as they were.
        var state = GetAnimStateFromAnimationName(animationName);
        if (state is null)
        {
            return;
        }

        m_incomingUIAnimState = state;
        // Replaces a callback still waiting from an earlier request, which is then never called.
        m_animFinishedCallback = onFinished;
        m_startPosition = Transform.LocalPosition;
        // The new state's position rules apply at once, so LateUpdate already follows them before
        // Update sees the state arrive.
        m_isOverrideFirstPosition = state.overrideFirstPosition;
        m_isRelativePosition = state.isPositionRelative;
        animator.Play(state.animationName, 0, startTime);
        m_currentClipTime = 0f;
        m_animStarted = false;
    }

    protected override void Update()
    {
        var animator = m_animator;
        if (animator is null)
        {
            return;
        }

        var info = animator.GetCurrentAnimatorStateInfo(0);
        m_currentClipTime = info.NormalizedTime;
        // While a request is incoming the finish test is skipped. Otherwise the old state,
        // differing from or outlasting the new one, would fire the new callback too early.
        if (m_incomingUIAnimState is not null)
        {
            if (info.ShortNameHash == m_incomingUIAnimState.GetAnimNameHash())
            {
                MakeActive(m_incomingUIAnimState);
                m_incomingUIAnimState = null;
            }

            return;
        }

        int activeHash = m_activeUIAnimState?.GetAnimNameHash() ?? -1;
        if (!m_activeAnimHasFinished)
        {
            // A clip without length counts as finished as soon as it is checked. The count comes
            // first so that index 0 exists.
            bool zeroLengthClip = animator.GetCurrentAnimatorClipInfoCount(0) > 0
                && animator.GetCurrentAnimatorClipInfo(0, 0).Clip.Length <= float.Epsilon;
            // A state left early also counts as finished: at time 0.6, a changed hash ends it
            // although 0.6 is below 1.
            if (zeroLengthClip || info.NormalizedTime >= 1f || info.ShortNameHash != activeHash)
            {
                m_activeAnimHasFinished = true;
                var callback = m_animFinishedCallback;
                if (callback is not null)
                {
                    // Cleared before the call, so that a callback which plays another animation
                    // keeps the onFinished it has just registered.
                    m_animFinishedCallback = null;
                    callback();
                }
            }
        }

        // Adopts a listed state the animator went to by itself. An unlisted one leaves the old
        // state active but marked finished, so the callback is not repeated.
        if (info.ShortNameHash != activeHash && GetAnimStateFromAnimationNameHash(info.ShortNameHash) is { } started)
        {
            MakeActive(started);
        }
    }

    protected override void LateUpdate()
    {
        // Relative wins when both rules are set. The addition relies on the animator writing the
        // local position afresh each frame; otherwise the offset would pile up.
        if (m_isRelativePosition)
        {
            Transform.LocalPosition += m_startPosition;
        }
        else if (m_isOverrideFirstPosition && m_animator is not null)
        {
            float t = m_animStarted ? Math.Clamp(m_animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0f, 1f) : 0f;
            var animated = Transform.LocalPosition;
            // Fades from the start position to the animated one. With start 100, animated 20 and t
            // 0.25 the result is 20 + 80 * 0.75 = 80.
            Transform.LocalPosition = animated + (m_startPosition - animated) * (1f - t);
        }
    }

    private void MakeActive(UIAnimState state)
    {
        m_activeUIAnimState = state;
        m_isOverrideFirstPosition = state.overrideFirstPosition;
        m_isRelativePosition = state.isPositionRelative;
        m_activeAnimHasFinished = false;
        m_animStarted = true;
    }

    public bool HasAnimationStateWithName(string stateName) => GetAnimStateFromAnimationName(stateName) is not null;

    public UIAnimState? GetAnimStateFromAnimationName(string name)
    {
        foreach (var state in m_animStates)
        {
            if (state.animationName == name)
            {
                return state;
            }
        }

        return null;
    }

    /// <summary>
    /// Fills in missing hashes as it goes. The first match in list order wins.
    /// </summary>
    public UIAnimState? GetAnimStateFromAnimationNameHash(int hash)
    {
        foreach (var state in m_animStates)
        {
            if (state.GetAnimNameHash() == hash)
            {
                return state;
            }
        }

        return null;
    }

    /// <summary>Adds a state by name unless one of that name exists.</summary>
    public void AddState(string name)
    {
        if (!HasAnimationStateWithName(name))
        {
            m_animStates.Add(new UIAnimState { animationName = name });
        }
    }

    /// <summary>
    /// Keeps the entry's position rules. If the entry is the active state, the next finish test
    /// compares with the new name's hash, as m_activeUIAnimState is the same object.
    /// </summary>
    public void ChangeAnimaState(int index, string animationName)
    {
        m_animStates[index].animationName = animationName;
        m_animStates[index].animationNameHash = -1;
    }

    public List<UIAnimState> GetAnimationList() => m_animStates;

    /// <summary>
    /// While a request is still incoming this names the state before it, or is empty if there was
    /// none.
    /// </summary>
    public string GetCurrentAnim() => m_activeUIAnimState?.animationName ?? string.Empty;

    public void SetAnimator(Animator animator) => m_animator = animator;

    public Animator? GetAnimator() => m_animator;

    public void SetAnimatorSpeed(float speed)
    {
        if (m_animator is not null)
        {
            m_animator.Speed = speed;
        }
    }

    public void StopAnimator()
    {
        if (m_animator is not null)
        {
            m_animator.Enabled = false;
        }
    }
}
