using WardPals.Desktop;

WindowsConsole.AttachToParent();
return DesktopApp.Run(args);
