using FlockDash.Desktop.Demo;

namespace FlockDash.Desktop;

/// <summary>What the window shows: the game's scene when the game has a start-up, else the demo.</summary>
internal static class SceneBoot
{
    /// <summary>Boots the scene; it may hand back a step that adds the scene's own overlays to the window.</summary>
    public static Action<FlockDashGame>? Boot(EngineContext ctx, bool forceDemo)
    {
        var entry = forceDemo ? null : GameEntryLocator.Find(ctx.Log);
        if (entry != null)
        {
            ctx.Log.Write(LogLevel.Info, $"Host: starting {entry.GetType().FullName}");
            // compile the game's code while the start card shows, so no first smash stutters
            _ = CodeWarmUp.Start(entry.GetType().Assembly, typeof(EngineContext).Assembly);
            try
            {
                entry.Boot(ctx);
                if (ctx.Options.Autoplay) FlockDash.Game.Autoplay.AutoplayBot.Start(ctx, FlockDash.Game.Autoplay.AutoplaySkill.Good);
                return null;
            }
            catch (Exception e)
            {
                // a broken start-up must not leave a black window: say why and show the demo
                ctx.Log.Write(LogLevel.Error, $"Host: {entry.GetType().Name}.Boot failed: {e}");
            }
        }
        DemoScene.Load(ctx);
        return null;
    }
}
