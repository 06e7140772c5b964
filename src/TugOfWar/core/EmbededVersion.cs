namespace TBCore.Utils;

/// <summary>The application version, fixed when the application is built; written into every bucket.</summary>
public static class EmbededVersion
{
    public static string Version => "0.0.1.0";
}
