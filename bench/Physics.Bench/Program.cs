using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Physics.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Tarvel.Physics.Bench.RaycastBench).Assembly).Run(args);
