/*
 * Runs the benchmarks in this assembly that the command line selects.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Tarvel.Engine.Bench.AudioMixBenchmark).Assembly).Run(args);
