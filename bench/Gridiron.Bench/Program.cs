// Benchmarks are plain harnesses: `dotnet run -c Release --project bench/Gridiron.Bench -- <name>`.
switch (args.Length > 0 ? args[0] : "")
{
    case "feedback": return Gridiron.Bench.FeedbackBench.Run();
    case "engine": return Gridiron.Bench.EngineBench.Run();
}
Console.WriteLine("usage: Gridiron.Bench <benchmark>");
return 0;
