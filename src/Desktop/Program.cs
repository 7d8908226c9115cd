using WardPals.Desktop;

StartupTimeline.Begin();
WindowsConsole.AttachToParent();
return DesktopApp.Run(args);
