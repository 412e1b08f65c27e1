using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(MesaBank.Bench.FrameBenchmarks).Assembly).Run(args);
