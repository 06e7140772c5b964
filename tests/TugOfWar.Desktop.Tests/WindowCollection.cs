namespace TugOfWar.Desktop.Tests;

/// <summary>Window tests run one at a time: clicks go to whichever window lies under the pointer.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
