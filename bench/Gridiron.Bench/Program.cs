// Benchmarks are plain harnesses: `dotnet run -c Release --project bench/Gridiron.Bench -- <name>`.
switch (args.Length > 0 ? args[0] : "")
{
    case "feedback": return Gridiron.Bench.FeedbackBench.Run();
}
Console.WriteLine("usage: Gridiron.Bench <benchmark>");
return 0;
