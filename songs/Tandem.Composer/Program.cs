using Tandem.Composer;

// Composes every song of the song book into the given folder (default: music beside this project).
var folder = args.Length > 0 ? args[0] : Path.Combine("songs", "music");
Directory.CreateDirectory(folder);
foreach (var plan in SongBook.All)
{
    var bytes = SongComposer.Compose(plan, out var seconds);
    var path = Path.Combine(folder, plan.Key + ".mid");
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"{plan.Key,-20} {seconds,6:0.0} s  {plan.Tempo,5:0} bpm  {plan.Title}");
    if (seconds is < 60 or > 120)
    {
        Console.Error.WriteLine($"{plan.Key}: {seconds:0.0} s is outside 60-120 s");
        return 1;
    }
}

return 0;
