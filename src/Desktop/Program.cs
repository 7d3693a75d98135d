using Shadowline.Desktop;

// Until the game is plugged in, playing shows the built-in demo scene.
return DesktopApp.Start(args, new GameBootstrap
{
    CreateWorld = _ => FixtureScenes.CreateWorld("demo"),
});
