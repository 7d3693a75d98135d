namespace Shadowline.Engine;

/// <summary>Checks every scene of a content folder by loading it headless, one throwaway world each.</summary>
public static class SceneValidator
{
    /// <summary>Prints one line per scene and every error; returns the number of errors (0 means all good).</summary>
    public static int ValidateAll(string contentDir, ComponentRegistry registry, TextWriter output)
    {
        BuildList list;
        try { list = ContentLoader.LoadBuildList(contentDir, registry); }
        catch (SceneLoadException e)
        {
            output.WriteLine($"FAIL build list: {e.Message}");
            return 1;
        }

        int errors = 0;
        foreach (var entry in list.Entries)
        {
            var file = entry.Source is SceneFileSource f ? f.File : entry.Source.ToString();
            var previous = World.Current;
            try
            {
                int objects = entry.Source is SceneFileSource sf ? sf.Plan().ObjectCount : 0;
                // Build it for real too: a scene that checks out must also come up.
                using var world = new World(list) { CatchComponentErrors = true };
                world.Services.Set<IAudio>(new SilentAudio()); // a check makes no sound, but the scene's audio still starts
                world.Scenes.LoadNow(entry.BuildIndex);
                var note = world.ErrorCount > 0 ? $", {world.ErrorCount} component error(s) while starting, see the log" : "";
                output.WriteLine($"ok   {entry.BuildIndex,2} {entry.Name} ({file}, {objects} objects{note})");
            }
            catch (SceneLoadException e)
            {
                errors++;
                output.WriteLine($"FAIL {entry.BuildIndex,2} {entry.Name} ({file})");
                output.WriteLine($"     {e.Message}");
            }
            finally { previous?.MakeCurrent(); }
        }
        output.WriteLine(errors == 0 ? $"{list.Count} scene(s), no errors" : $"{list.Count} scene(s), {errors} with errors");
        return errors;
    }
}
