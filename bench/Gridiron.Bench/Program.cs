// Benchmarks are plain harnesses: `dotnet run -c Release --project bench/Gridiron.Bench -- <name>`.
// One line per benchmark below; keep each on its own line so branches merge cleanly.
switch (args.Length > 0 ? args[0] : "")
{
    case "feedback": return Gridiron.Bench.FeedbackBench.Run();
    case "render": return Gridiron.Bench.RenderBench.Run();
    case "scenery": return Gridiron.Bench.SceneryBench.Run();
    case "level": return Gridiron.Bench.LevelBench.Run(args);
    case "engine": return Gridiron.Bench.EngineBench.Run();
    case "levels": return Gridiron.Bench.LevelsBench.Run(args);
    case "play": return Gridiron.Bench.PlayBench.Run(args);
    case "defenders": return Gridiron.Bench.DefenderBench.Run(args);
    case "alloc": return Gridiron.Bench.AllocBench.Run(args);
    case "aim": return Gridiron.Bench.AimBench.Run(args);
}
Console.WriteLine("usage: Gridiron.Bench <feedback|render|scenery|level|engine|play> [options]");
Console.WriteLine("usage: Gridiron.Bench <feedback|render|level|engine|levels|play> [options]");
Console.WriteLine("usage: Gridiron.Bench <feedback|render|level|engine|levels|play|defenders> [options]");
return 2;
