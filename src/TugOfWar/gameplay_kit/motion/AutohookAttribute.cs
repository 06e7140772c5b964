/// <summary>Marks a field an editing tool may fill in; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AutohookAttribute : Attribute;
