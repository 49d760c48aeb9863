// Benchmarks are plain harnesses: `dotnet run -c Release --project bench/Gridiron.Bench -- <name>`.
if (args.Length > 0 && args[0] == "level") return Gridiron.Bench.LevelBench.Run(args);
Console.WriteLine("usage: Gridiron.Bench <benchmark>");
return 0;
