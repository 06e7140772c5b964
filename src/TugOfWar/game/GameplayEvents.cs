/// <summary>
/// The game's notice board: the match objects and the screens never hold references to each other; they
/// raise and hear these events. Subscribers are called at once, in subscription order. Subscribing and
/// unsubscribing swap the whole list and retry if another writer got in between, so a list is never a
/// mixture of two changes; a handler that changes a list while it is raised changes it for the next raise.
/// </summary>
public static class GameplayEvents
{
    public delegate void BasicDelegate();

    public delegate void IntDelegate(int integer);

    public delegate void BoolDelegate(bool boolean);

    public delegate void FloatDelegate(float floatValue);

    public delegate void StringDelegate(string text);

    public delegate void LongDelegate(long longInteger);

    static GameplayEvents()
    {
        StaticResets.Register(static () =>
        {
            PlayerInput = null;
            PlayerExausted = null;
            OpponentFell = null;
            NewOpponentEvent = null;
            UpdatePlayerBar = null;
            UpdateOpponentBar = null;
            PlayerLeveledUp = null;
            ShowLevelComplete = null;
            HideUI = null;
            LevelComplete = null;
            GameOver = null;
            RestartedGame = null;
            GameStarted = null;
        });
    }

    public static event BasicDelegate? PlayerInput;

    public static event BoolDelegate? PlayerExausted;

    public static event BasicDelegate? OpponentFell;

    public static event BasicDelegate? NewOpponentEvent;

    public static event FloatDelegate? UpdatePlayerBar;

    public static event FloatDelegate? UpdateOpponentBar;

    public static event BasicDelegate? PlayerLeveledUp;

    public static event IntDelegate? ShowLevelComplete;

    public static event BoolDelegate? HideUI;

    public static event BasicDelegate? LevelComplete;

    public static event BasicDelegate? GameOver;

    public static event BasicDelegate? RestartedGame;

    public static event BasicDelegate? GameStarted;

    public static void SendPlayerInputEvent() => PlayerInput?.Invoke();

    public static void SendPlayerExaustedEvent(bool state) => PlayerExausted?.Invoke(state);

    public static void SendOpponentFellEvent() => OpponentFell?.Invoke();

    public static void SendNewOpponentSpawnedEvent() => NewOpponentEvent?.Invoke();

    public static void SendUpdatePlayerBarEvent(float value) => UpdatePlayerBar?.Invoke(value);

    public static void SendUpdateOpponentBarEvent(float value) => UpdateOpponentBar?.Invoke(value);

    public static void SendPlayerLevelUpEvent() => PlayerLeveledUp?.Invoke();

    /// <param name="value">The reward in coins.</param>
    public static void SendShowLevelCompleteEvent(int value) => ShowLevelComplete?.Invoke(value);

    public static void SendHideUIEvent(bool value) => HideUI?.Invoke(value);

    public static void SendLevelCompleteEvent() => LevelComplete?.Invoke();

    public static void SendGameOverEvent() => GameOver?.Invoke();

    public static void SendRestartGameEvent() => RestartedGame?.Invoke();

    public static void SendGameStartedEvent() => GameStarted?.Invoke();
}
