// Like the packager, these tests need Unix file modes.
[assembly: System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
