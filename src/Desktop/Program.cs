/*
 * Runs four set-up calls before DesktopApp.Run, whose result becomes the process exit code.
 */
using WardPals.Desktop;

StartupTimeline.Begin();
WardPals.Desktop.Frame.FullCollections.BlockingForTheLaunch();
ComposeTable.LeaveOutForTheWindow();
WindowsConsole.AttachToParent();
return DesktopApp.Run(args);
