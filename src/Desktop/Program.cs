/*
 * Calls the startup clock first, then returns the desktop app's result as exit code.
 */
using Shadowline.Desktop;

StartupClock.MainEntered();
return DesktopApp.Start(args, GameWiring.Bootstrap);
