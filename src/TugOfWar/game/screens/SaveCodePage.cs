using System.Globalization;
using Platform.UI;
using TBCore;
using TBCore.SaveData;
using TimeUtils = TBCore.Utils.TimeUtils;
using TBGameplay;

/// <summary>
/// The settings' page for carrying a save: copy the progress as a code (to the clipboard and to a file in the
/// data folder), or bring one in from the clipboard or that file. A code brought in is checked first; what it
/// holds is then shown beside the progress it would replace, and only a second press replaces it (the progress
/// replaced is kept as a code in a file beside the save), after which the game starts again on it. A code that
/// fails a check is refused with one line saying why, and nothing changes.
/// </summary>
public sealed class SaveCodePage : Behaviour
{
    /// <summary>The three buttons and the line under them; hidden while a code waits to be confirmed.</summary>
    internal SceneObject? m_actions;
    internal UIText? m_status;

    /// <summary>The question: what the code holds, what is there now, and the two answers.</summary>
    internal SceneObject? m_confirm;
    internal UIText[] m_now = [];
    internal UIText[] m_code = [];
    internal UIText? m_keptNote;

    /// <summary>What a code may hold by the designers' data, and the opponents' names, in the list's order.</summary>
    internal SaveCode.Limits? m_limits;
    internal IReadOnlyList<string> m_opponentNames = [];

    private SaveCode.Contents? m_waiting;

    /// <summary>What the confirmation lists, top to bottom.</summary>
    public static readonly string[] ROWS = ["Coins", "Player level", "Opponent", "Strength", "Stamina", "Offline"];

    /// <summary>The line under the buttons, as the player last saw it.</summary>
    public string Status => m_status?.Text ?? "";

    /// <summary>Whether a code waits for the player's answer.</summary>
    public bool IsAsking => m_waiting is not null;

    protected override void OnEnable() => ShowActions(StartLine());

    private static string StartLine() =>
        "Carry your progress to another computer: copy it as a code there, bring it in here. Settings stay with each computer.";

    public void OnCopyPressed()
    {
        var save = Save;
        FindObjectOfType<PlayStatistics>()?.Write();
        string code;
        try
        {
            code = SaveCode.Export(save);
        }
        catch (InvalidOperationException e)
        {
            ShowActions("Your progress cannot be written as a code: " + e.Message.TrimEnd('.') + ".");
            return;
        }

        bool copied = Application.Clipboard.SetText(code);
        string? fileProblem = null;
        try
        {
            SaveCode.WriteFile(Application.PersistentDataPath, code, Application.StorageCalls);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileProblem = e.Message.TrimEnd('.');
        }

        ShowActions((copied, fileProblem) switch
        {
            (true, null) => $"Code copied, and saved as {SaveCode.FILE_NAME} in the game's data folder.",
            (true, _) => $"Code copied; {SaveCode.FILE_NAME} could not be written ({fileProblem}).",
            (false, null) => $"The clipboard took no code; it is saved as {SaveCode.FILE_NAME} in the game's data folder.",
            _ => $"The code could be neither copied nor saved ({fileProblem}).",
        });
    }

    public void OnPastePressed()
    {
        string? text = Application.Clipboard.GetText(SaveCode.MAX_LENGTH, out bool tooLong);
        if (tooLong)
        {
            ShowActions("The clipboard holds more than a save code can be.");
            return;
        }

        Ask(text, "The clipboard holds no text: copy a code first.");
    }

    public void OnFilePressed()
    {
        string? text = SaveCode.ReadFile(Application.PersistentDataPath, Application.StorageCalls, out string? problem);
        if (text is null)
        {
            ShowActions(problem ?? $"There is no {SaveCode.FILE_NAME} in the game's data folder.");
            return;
        }

        Ask(text, $"{SaveCode.FILE_NAME} is empty.");
    }

    private void Ask(string? text, string whenEmpty)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            ShowActions(whenEmpty);
            return;
        }

        if (SaveCode.TryRead(text, Save, m_limits ?? throw new InvalidOperationException("The save code page has no limits to check codes by."), out var contents) is { } refused)
        {
            ShowActions(refused);
            return;
        }

        m_waiting = contents;
        ShowConfirm(contents!);
    }

    public void OnReplacePressed()
    {
        if (m_waiting is not { } contents)
        {
            return;
        }

        var statistics = FindObjectOfType<PlayStatistics>();
        statistics?.Write();
        string? problem = SaveCode.Replace(Save, contents, Application.PersistentDataPath, Application.StorageCalls, TimeUtils.UtcNow,
            () => statistics?.ReadSaved(), out string? keptAs);
        m_waiting = null;
        if (problem is not null)
        {
            ShowActions(problem);
            return;
        }

        ShowActions($"Progress replaced; yours is kept as {keptAs}. The game starts again on it.");
        Application.Restart();
    }

    public void OnCancelPressed() => ShowActions("Nothing was changed.");

    private void ShowActions(string line)
    {
        m_waiting = null;
        m_confirm?.SetActive(false);
        m_actions?.SetActive(true);
        if (m_status is not null)
        {
            m_status.Text = line;
        }
    }

    private void ShowConfirm(SaveCode.Contents contents)
    {
        m_actions?.SetActive(false);
        m_confirm?.SetActive(true);
        var upgrades = UpgradeManager.Instance!;
        string[] now =
        [
            Count(SimpleBank.Instance!.Money),
            Count(LevelBar.SavedLevel()),
            Opponent(GameProgressManager.Level, OpponentNumber.Loop()),
            UpgradeLevel(upgrades.GetLevel(ProjectUpgrades.STRENGTH)),
            UpgradeLevel(upgrades.GetLevel(ProjectUpgrades.STAMINA)),
            UpgradeLevel(upgrades.GetLevel(ProjectUpgrades.OFFLINE_EARNINGS)),
        ];
        string[] code =
        [
            Count(contents.Coins),
            Count(contents.PlayerLevel),
            Opponent(contents.Opponent, contents.Loop),
            UpgradeLevel(contents.UpgradeLevel(ProjectUpgrades.STRENGTH)),
            UpgradeLevel(contents.UpgradeLevel(ProjectUpgrades.STAMINA)),
            UpgradeLevel(contents.UpgradeLevel(ProjectUpgrades.OFFLINE_EARNINGS)),
        ];
        for (int i = 0; i < ROWS.Length; i++)
        {
            if (i < m_now.Length)
            {
                m_now[i].Text = now[i];
            }

            if (i < m_code.Length)
            {
                m_code[i].Text = code[i];
            }
        }

        if (m_keptNote is not null)
        {
            m_keptNote.Text = $"Your progress now is kept in the data folder as {SaveCode.REPLACED_PREFIX}<time>.txt, and can be brought back the same way.";
        }
    }

    private static string Count(long value) => value.ToString("#,##0", CultureInfo.InvariantCulture);

    // Counted from 1, as the upgrade cards show it.
    private static string UpgradeLevel(int level) => Count(level + 1L);

    /// <summary>"5 Brutus", with the pass after the first: "5 Brutus, pass 2".</summary>
    private string Opponent(int index, int loop)
    {
        string text = (index + 1).ToString(CultureInfo.InvariantCulture);
        if (index >= 0 && index < m_opponentNames.Count)
        {
            text += " " + m_opponentNames[index];
        }

        return loop > 0 ? text + ", pass " + ((long)loop + 1).ToString(CultureInfo.InvariantCulture) : text;
    }

    private static SaveDataManager Save => Umbrella.Instance.Core?.GetSaveData()
        ?? throw new InvalidOperationException("The save code page was used before start-up handed the save data to Umbrella.");
}
