namespace TBGameplay;

/// <summary>A marker designers put on objects; it does nothing at run time.</summary>
public sealed class MatchBoxCollider : Behaviour;
