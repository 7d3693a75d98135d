/*
 * Runs the benchmark named by the first argument with the remaining ones, returning 0 afterwards,
 * or 2 if the name is unknown.
 */
using Shadowline.Bench;

// Each benchmark prints "name=value" lines so scripts and notes can quote them.
var mode = args.Length > 0 ? args[0] : "";
var rest = args.Skip(1).ToArray();
switch (mode)
{
    case "frame": FrameBench.Run(rest); break;
    case "physics": PhysicsBench.Run(rest); break;
    case "prefs": PrefsBench.Run(rest); break;
    case "scenes": ScenesBench.Run(rest); break;
    case "level": LevelBench.Run(rest); break;
    case "levels": LevelsBench.Run(rest); break;
    case "ads": AdsBench.Run(rest); break;
    case "crowd": CrowdBench.Run(rest); break;
    case "replay": ReplayBench.Run(rest); break;
    case "peers": PeersBench.Run(rest); break;
    // A missing argument gives an empty mode and lands here too; stderr keeps the usage text out
    // of the results.
    default:
        Console.Error.WriteLine("usage: bench <frame|physics|prefs|scenes|level N|levels|ads|crowd [N]|replay|peers [N]>");
        return 2;
}
return 0;
