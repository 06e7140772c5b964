using System.Collections;
using TBCore;
using TBCore.UI;
using TBGameplay;
using TBHaptics.Haptics;

/// <summary>
/// The referee: spawns one opponent at a time from the designers' list, turns each tap into one pull, decides
/// when the opponent falls, pays its reward, and after a pause advances the level (starting the list again,
/// one loop further, after its end) and spawns the next opponent, fastening the rope to it.
/// </summary>
public sealed class TugSystem : Behaviour
{
    internal List<Template> m_opponentList = [];
    internal SceneObject? m_currentOpponent;
    internal SceneObject? m_attachPoint;
    internal Opponent? m_opponent;
    internal Player? m_player;
    internal AttachObject? m_opponentRopeAttachPoint;
    internal bool m_exausted;
    internal MatchSounds? m_sounds;
    internal PlayStatistics? m_statistics;

    /// <summary>Coins the A key adds, a designers' shortcut for trying out prices, only when the game is started with it.</summary>
    private const long TEST_COINS = 100000000000;

    protected override void Awake()
    {
        // Before anything asks which opponent this is: the saved level names one of the list.
        GameProgressManager.Instance!.KeepWithin(m_opponentList.Count);
        GameplayEvents.PlayerInput += TriggerTug;
        GameplayEvents.UpdateOpponentBar += SetAnimations;
        GameplayEvents.PlayerExausted += PlayerExausted;
        GameplayEvents.RestartedGame += StartOver;
    }

    protected override void Start() => NewOpponent();

    protected override void OnDestroy()
    {
        GameplayEvents.PlayerInput -= TriggerTug;
        GameplayEvents.UpdateOpponentBar -= SetAnimations;
        GameplayEvents.PlayerExausted -= PlayerExausted;
        GameplayEvents.RestartedGame -= StartOver;
    }

    /// <summary>Removes a fallen opponent (advancing the level) and spawns the one of the current level.</summary>
    public void NewOpponent()
    {
        var progress = GameProgressManager.Instance!;
        if (m_currentOpponent.IsAlive())
        {
            Destroy(m_currentOpponent, 0.1f);
            m_currentOpponent = null;
            progress.LevelCompleted();
            if (GameProgressManager.Level >= m_opponentList.Count)
            {
                progress.SetLevel(0);
                Tobrin.SetInt(BucketGameplay.PLAYER_LOOP, Saturating.Add(OpponentNumber.Loop(), 1));
            }
        }

        Spawn();
    }

    /// <summary>A fresh start: the opponent on the rope, standing or fallen, makes way at once for the first one.</summary>
    public void StartOver()
    {
        // The pause before the next opponent, or a rope search, belongs to the opponent that goes.
        StopAllRoutines();
        if (m_currentOpponent.IsAlive())
        {
            Destroy(m_currentOpponent);
        }

        m_currentOpponent = null;
        Spawn();
    }

    private void Spawn()
    {
        FreshStart.OpponentDown = false;
        int index = Math.Clamp(GameProgressManager.Level, 0, m_opponentList.Count - 1);
        var copy = Instantiate(m_opponentList[index]);
        m_currentOpponent = copy;
        // The template's own position is its offset from the attach point.
        var offset = copy.Transform.Position;
        if (IsAssigned(m_attachPoint))
        {
            copy.Transform.SetParent(m_attachPoint.Transform);
        }

        copy.Transform.LocalPosition = offset;
        m_opponent = copy.GetComponent<Opponent>()!;
        GameplayEvents.SendUpdateOpponentBarEvent(1f);
        if (m_opponent.RotateObject())
        {
            copy.Transform.LocalRotation *= MathUtil.Euler(0f, 180f, 0f);
        }

        StartRoutine(RopeSearch());
    }

    private IEnumerator RopeSearch()
    {
        yield return Wait.Seconds(0.1f);
        if (IsAssigned(m_opponentRopeAttachPoint))
        {
            m_opponentRopeAttachPoint.SetAttachPoint(m_opponent?.m_attachPoint);
        }

        GameplayEvents.SendNewOpponentSpawnedEvent();
    }

    /// <summary>One pull: the player pays stamina and the opponent loses the player's strength, unless the player is exhausted or the opponent is down.</summary>
    public void TriggerTug()
    {
        // A tap can arrive in the first frame, before the match has spawned anyone to pull.
        if (m_opponent is not { } opponent)
        {
            return;
        }

        opponent.m_playerExausted = m_exausted;
        if (opponent.m_currentHealth <= 0f || m_exausted)
        {
            m_sounds?.TapWithoutPull();
            return;
        }

        if (!IsAssigned(m_player))
        {
            return;
        }

        m_player.TriggerStanima();
        m_sounds?.PullLanded();
        m_statistics?.PullLanded();
        opponent.m_currentHealth -= m_player.m_strength;
        if (opponent.m_currentHealth <= 0f)
        {
            GameplayEvents.SendUpdateOpponentBarEvent(0f);
            opponent.KillOpponent();
            FreshStart.OpponentDown = true;
            Umbrella.Instance.Haptics?.Trigger(HapticsManager.HapticType.LIGHT);
            GameplayEvents.SendOpponentFellEvent();
            StartRoutine(NewOpponentDelay());
        }
    }

    private IEnumerator NewOpponentDelay()
    {
        yield return Wait.Seconds(0f);
        int reward = FreshStart.Coins(m_opponent?.m_rewardAmount ?? 0);
        GameplayEvents.SendShowLevelCompleteEvent(reward);
        SimpleBank.Instance!.AddMoney(reward);
        yield return Wait.Seconds(3.7f);
        NewOpponent();
    }

    /// <summary>Both characters' pull pose follows the opponent's health (1 = full).</summary>
    public void SetAnimations(float time)
    {
        if (m_opponent is null || m_opponent.m_currentHealth <= 0f)
        {
            return;
        }

        if (m_opponent.IsAlive())
        {
            if (m_exausted && m_opponent.ReturnFullHP())
            {
                return;
            }

            m_opponent.SetAnimation(time);
        }

        if (m_player.IsAlive())
        {
            m_player.SetAnimation(time);
        }
    }

    public void PlayerExausted(bool state) => m_exausted = state;

    public float OpponentAIlive() => m_opponent?.m_currentHealth ?? 0f;

    protected override void Update()
    {
        if (GameOptions.Cheats && Input.GetKeyUp(Key.A))
        {
            SimpleBank.Instance!.AddMoney(TEST_COINS);
        }

        // On a phone this is the back button: the top pop-up closes, and with none open the game quits. A
        // gamepad's Back and B do the same.
        if (Input.GetKeyUp(Key.Escape) || Input.GetKeyUp(Key.GamepadBack) || Input.GetKeyUp(Key.GamepadEast))
        {
            BackButton.Press();
        }
    }
}
