using WardPals.Desktop;

return DesktopApp.Run(args);
