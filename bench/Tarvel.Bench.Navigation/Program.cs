/*
 * Runs the navigation benchmarks that the command line selects.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Tarvel.Bench.Navigation.NavMeshBenchmark).Assembly).Run(args);
