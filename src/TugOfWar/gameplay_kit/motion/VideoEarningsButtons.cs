/// <summary>A marker for rewarded-video buttons; this game shows no ads, so it does nothing.</summary>
public sealed class VideoEarningsButtons : Behaviour;
