namespace Platform.UI;

/// <summary>
/// A list of actions raised together, in the order they were added. Adding and removing copy the list, so
/// raising walks a stable array and allocates nothing, and an action may remove itself while it runs.
/// </summary>
public sealed class UiAction
{
    private Action[] _actions = [];

    public int Count => _actions.Length;

    public void AddListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var next = new Action[_actions.Length + 1];
        _actions.CopyTo(next, 0);
        next[^1] = action;
        _actions = next;
    }

    public void RemoveListener(Action action)
    {
        int index = Array.IndexOf(_actions, action);
        if (index < 0)
        {
            return;
        }

        var next = new Action[_actions.Length - 1];
        Array.Copy(_actions, 0, next, 0, index);
        Array.Copy(_actions, index + 1, next, index, _actions.Length - index - 1);
        _actions = next;
    }

    public void RemoveAllListeners() => _actions = [];

    /// <summary>Calls every action; one that throws is reported and the rest still run.</summary>
    public void Invoke()
    {
        var actions = _actions;
        for (int i = 0; i < actions.Length; i++)
        {
            try
            {
                actions[i]();
            }
            catch (Exception e)
            {
                World.Current.ReportCallbackException(e, null);
            }
        }
    }
}
