using Shadowline.Desktop;
using Shadowline.Engine;
using Shadowline.Game;

return DesktopApp.Start(args, new GameBootstrap
{
    CreateWorld = GameWiring.CreateWorld,
    Launch = GameBoot.Launch,
    Validate = GameWiring.Validate,
    Analytics = ctx => AnalyticsReport.Print(ctx.DataDir, Console.Out),
});
