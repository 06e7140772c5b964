using Microsoft.Testing.Platform.Builder;

namespace TestSupport;

/// <summary>
/// A test project's program: under <c>dotnet test</c> the testing platform drives it, run on its own it is
/// xunit's console runner.
/// </summary>
internal static class TestProgram
{
    public static int Main(string[] args) =>
        args.Any(arg => arg is "--server" or "--internal-msbuild-node")
            ? Xunit.MicrosoftTestingPlatform.TestPlatformTestFramework.RunAsync(args, AddExtensions).GetAwaiter().GetResult()
            : Xunit.Runner.InProc.SystemConsole.ConsoleRunner.Run(args).GetAwaiter().GetResult();

    // The platform's own extensions, as its build would register them.
    private static void AddExtensions(ITestApplicationBuilder builder, string[] args)
    {
        Microsoft.Testing.Platform.MSBuild.TestingPlatformBuilderHook.AddExtensions(builder, args);
        Microsoft.Testing.Extensions.Telemetry.TestingPlatformBuilderHook.AddExtensions(builder, args);
    }
}
