namespace TBUserInterface;

/// <summary>The framework's own screen base; no screen of the game derives from it.</summary>
public class Screen : Behaviour;
