namespace TBGameplay;

/// <summary>
/// Chains every <see cref="PatternMovement"/> on its object into an endless sequence, forwards or back and forth.
/// Each finished step hands its leftover time to the next, so the sequence never drifts.
/// </summary>
public sealed class Pattern : Behaviour
{
    internal PatternMovement[] m_movements = [];
    internal int m_current = -1;
    internal bool m_backWards;
    internal float m_speedMultiplier = 1f;
    internal float m_timeOffset;
    internal bool m_pingpong;
    internal bool m_playOnStart = true;

    private Action<float>? m_onStepDone;

    internal int Current => m_current;

    internal bool BackWards => m_backWards;

    protected override void Awake()
    {
        m_movements = [.. SceneObject.GetComponents<PatternMovement>()];
        m_onStepDone = OnStepDone;
    }

    protected override void Start()
    {
        if (m_playOnStart)
        {
            PlayNext();
        }
    }

    public void PlayPattern() => PlayNext();

    public void StopPattern()
    {
        if (m_current < 0 || m_current >= m_movements.Length)
        {
            return;
        }

        m_movements[m_current].Stop(false);
    }

    private void PlayNext()
    {
        Advance();
        Play();
    }

    private void Advance()
    {
        m_current += m_backWards ? -1 : 1;
        if (m_backWards)
        {
            if (m_current < 0)
            {
                m_current = 0;
                m_backWards = false;
            }
        }
        else if (m_current >= m_movements.Length)
        {
            if (m_pingpong)
            {
                m_backWards = true;
                m_current = m_movements.Length - 1;
            }
            else
            {
                m_current = 0;
            }
        }
    }

    // Skipping whole steps is a loop rather than a chain of calls, so a large offset cannot run out of stack.
    private void Play()
    {
        int emptySteps = 0;
        while (true)
        {
            PatternMovement movement = m_movements[m_current];
            float duration = movement.m_duration;
            // A lap of steps with no length would never use the offset up: play the step and let it end next frame.
            bool stuck = duration == 0f && ++emptySteps > (2 * m_movements.Length) + 2;
            if (!stuck)
            {
                if (duration != 0f)
                {
                    emptySteps = 0;
                }

                if (m_timeOffset < 0f)
                {
                    m_timeOffset += duration;
                    m_current -= 1;
                    Advance();
                    continue;
                }

                if (m_timeOffset >= duration)
                {
                    m_timeOffset -= duration;
                    Advance();
                    continue;
                }
            }

            if (m_backWards)
            {
                movement.PlayBackwards(m_onStepDone, m_timeOffset, m_speedMultiplier);
            }
            else
            {
                movement.Play(m_onStepDone, m_timeOffset, m_speedMultiplier);
            }

            return;
        }
    }

    private void OnStepDone(float leftover)
    {
        m_timeOffset = leftover;
        PlayNext();
    }
}
