/// <summary>
/// The rules of a two-player match, apart from how it is shown: both sides pull one rope, which moves by the
/// difference of their pulls; a round ends when the rope has gone <see cref="RopeToWin"/> one way, which takes
/// all of the other side's health. Best of three rounds; each begins with a short call to get ready, during
/// which pulls do not count, and ends with a pause before the next.
/// </summary>
public sealed class TwoPlayerTug
{
    public const int ROUNDS_TO_WIN = 2;
    public const float READY_SECONDS = 1.6f;
    public const float ROUND_OVER_SECONDS = 2.4f;

    public enum Phase
    {
        Ready,
        Pulling,
        RoundOver,
        Finished,
    }

    /// <summary>What became of one press.</summary>
    public enum PullResult
    {
        /// <summary>Not now: the round has not begun or is over.</summary>
        Ignored,

        /// <summary>The side was tired: nothing moved.</summary>
        Tired,

        Landed,
    }

    public TwoPlayerTug(TugSide left, TugSide right, float ropeToWin)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ropeToWin);
        Left = left;
        Right = right;
        RopeToWin = ropeToWin;
    }

    public TugSide Left { get; }

    public TugSide Right { get; }

    /// <summary>How far one way the rope may go before that side wins the round.</summary>
    public float RopeToWin { get; }

    /// <summary>Where the rope is: negative toward the left player, positive toward the right.</summary>
    public float Rope { get; private set; }

    public Phase Now { get; private set; } = Phase.Ready;

    /// <summary>Seconds since the current phase began.</summary>
    public float PhaseTime { get; private set; }

    /// <summary>The round being played or just played, from 1.</summary>
    public int Round { get; private set; } = 1;

    public int LeftWins { get; private set; }

    public int RightWins { get; private set; }

    /// <summary>Who took the last round (−1 left, +1 right); 0 before the first one ends.</summary>
    public int RoundWinner { get; private set; }

    /// <summary>Who took the match (−1 left, +1 right); 0 until it is over.</summary>
    public int Winner => Now == Phase.Finished ? RoundWinner : 0;

    /// <summary>The left side's health: 1 while the rope is on its half, falling to 0 as the rope reaches the right's win.</summary>
    public float LeftHealth => MathUtil.Clamp(1f - (Rope / RopeToWin), 0f, 1f);

    public float RightHealth => MathUtil.Clamp(1f + (Rope / RopeToWin), 0f, 1f);

    /// <param name="left">True for the left player's press, false for the right's.</param>
    public PullResult Pull(bool left)
    {
        if (Now != Phase.Pulling)
        {
            return PullResult.Ignored;
        }

        var side = left ? Left : Right;
        if (!side.Pull())
        {
            return PullResult.Tired;
        }

        Rope += left ? -side.Strength : side.Strength;
        if (Math.Abs(Rope) >= RopeToWin)
        {
            EndRound(left ? -1 : 1);
        }

        return PullResult.Landed;
    }

    public void Step(float deltaTime)
    {
        PhaseTime += deltaTime;
        switch (Now)
        {
            case Phase.Ready when PhaseTime >= READY_SECONDS:
                Enter(Phase.Pulling);
                break;
            case Phase.Pulling:
                Left.Step(deltaTime);
                Right.Step(deltaTime);
                break;
            case Phase.RoundOver when PhaseTime >= ROUND_OVER_SECONDS:
                Round++;
                Rope = 0f;
                Left.Reset();
                Right.Reset();
                Enter(Phase.Ready);
                break;
        }
    }

    /// <summary>A new match from the first round.</summary>
    public void Restart()
    {
        Rope = 0f;
        Round = 1;
        LeftWins = 0;
        RightWins = 0;
        RoundWinner = 0;
        Left.Reset();
        Right.Reset();
        Enter(Phase.Ready);
    }

    private void EndRound(int winner)
    {
        Rope = winner * RopeToWin;
        RoundWinner = winner;
        if (winner < 0)
        {
            LeftWins++;
        }
        else
        {
            RightWins++;
        }

        Enter(LeftWins >= ROUNDS_TO_WIN || RightWins >= ROUNDS_TO_WIN ? Phase.Finished : Phase.RoundOver);
    }

    private void Enter(Phase phase)
    {
        Now = phase;
        PhaseTime = 0f;
    }
}
