using TBCore.UI;

namespace TBUserInterface;

/// <summary>The framework's copy of the screen stack; the game does not call it.</summary>
public sealed class ScreenManager : ScreenStack<ScreenManager, Screen>;
