// The archives keep Unix file modes (which files may run), so packages are made on Linux or macOS.
[assembly: System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
