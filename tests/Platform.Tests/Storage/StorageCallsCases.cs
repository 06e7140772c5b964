using Platform.Desktop;
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>The storage calls a test runs with: the system's own where the desktop backend has them, and the plain ones.</summary>
internal static class StorageCallsCases
{
    /// <summary>The calls the desktop game uses on this machine.</summary>
    public static IStorageCalls System => OperatingSystem.IsLinux() ? LinuxStorageCalls.Instance : PlainStorageCalls.Instance;

    public static TheoryData<string> Names => OperatingSystem.IsLinux() ? ["linux", "plain"] : ["plain"];

    public static IStorageCalls Named(string name) => name == "linux" ? LinuxStorageCalls.Instance : PlainStorageCalls.Instance;
}
