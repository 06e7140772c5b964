/// <summary>A page for choosing a level; its buttons are the template's.</summary>
public sealed class LevelSelectScreen : UI.Screen;
