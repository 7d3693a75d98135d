using System.Globalization;
using Shadowline.Engine;

// Usage: PrefsProbe <data dir> (int|float|string <key> <value>)...
// Floats are given as their 32-bit pattern in hex, so the test knows the exact value to expect.
// After the last set returns it prints "set" and waits; the test kills it there.
if (args.Length < 1 || (args.Length - 1) % 3 != 0)
{
    Console.Error.WriteLine("usage: PrefsProbe <data dir> (int|float|string <key> <value>)...");
    return 2;
}

Log.ToConsole = false;
var prefs = new SqlitePreferences(args[0]);
for (int i = 1; i < args.Length; i += 3)
{
    string kind = args[i], key = args[i + 1], value = args[i + 2];
    switch (kind)
    {
        case "int": prefs.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture)); break;
        case "float": prefs.SetFloat(key, BitConverter.Int32BitsToSingle(int.Parse(value, NumberStyles.HexNumber, CultureInfo.InvariantCulture))); break;
        case "string": prefs.SetString(key, value); break;
        default: Console.Error.WriteLine($"unknown kind '{kind}'"); return 2;
    }
}
Console.Out.WriteLine("set");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
