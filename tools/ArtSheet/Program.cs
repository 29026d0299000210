using DisasterDash.ArtSheet;

// Contact sheet of every sprite, a composed view of each map, timings, and the sound export.
//   dotnet run --project tools/ArtSheet -- OUT.png [--maps MAPS.png] [--time] [--sounds DIR]
string? sheet = null, maps = null, sounds = null;
bool time = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--sounds" when i + 1 < args.Length: sounds = args[++i]; break;
        case "--maps" when i + 1 < args.Length: maps = args[++i]; break;
        case "--time": time = true; break;
        case var a when !a.StartsWith("--", StringComparison.Ordinal): sheet = a; break;
        default:
            Console.Error.WriteLine($"unknown argument {args[i]}");
            return 2;
    }
}
if (sheet is null && maps is null && sounds is null && !time)
{
    Console.Error.WriteLine("usage: ArtSheet OUT.png [--maps MAPS.png] [--time] [--sounds DIR]");
    return 2;
}

if (time)
    ArtTiming.Report();
if (sheet is not null)
    ContactSheet.Write(sheet);
if (maps is not null)
    MapsSheet.Write(maps);
return sounds is null ? 0 : SoundExport.Run(sounds);
