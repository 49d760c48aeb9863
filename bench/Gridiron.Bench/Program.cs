// Benchmarks are plain harnesses: `dotnet run -c Release --project bench/Gridiron.Bench -- <name>`.
Console.WriteLine("usage: Gridiron.Bench <benchmark>");
return 0;
