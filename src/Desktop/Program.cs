using WardPals.Desktop;

StartupTimeline.Begin();
ComposeTable.LeaveOutForTheWindow();
WindowsConsole.AttachToParent();
return DesktopApp.Run(args);
