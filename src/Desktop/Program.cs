using Shadowline.Desktop;

return DesktopApp.Start(args, GameWiring.Bootstrap);
