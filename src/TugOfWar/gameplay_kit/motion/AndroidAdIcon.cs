/// <summary>A marker designers put on ad icons; this game shows no ads, so it does nothing.</summary>
public sealed class AndroidAdIcon : Behaviour;
