// The release archives are made and checked on Linux.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
