using TBCore.UI;

namespace UI;

/// <summary>The game's screen stack under the root canvas.</summary>
public sealed class ScreenManager : ScreenStack<ScreenManager, Screen>;
