// Each benchmark prints its figures and exits 0; none of them fails a build or a test run.
var benchmarks = new SortedDictionary<string, Func<string[], int>>
{
    ["audio-mix"] = AudioMixBench.Run,
    ["audio-probe"] = AudioProbe.Run,
    ["audio-synth"] = AudioSynthBench.Run,
    ["camera-rig"] = CameraRigBench.Run,
    ["driving"] = Slipstream.Bench.DrivingBench.Run,
    ["engine"] = EngineBench.Run,
    ["highway"] = HighwayBench.Run,
    ["police"] = Slipstream.Bench.PoliceBench.Run,
    ["render"] = Slipstream.Bench.RenderBench.Run,
    ["start"] = Slipstream.Bench.StartBench.Run,
    ["traffic-scale"] = HighwayBench.TrafficScale,
    ["ui"] = Slipstream.Bench.UiBench.Run,
};

// With no arguments the name is empty, which matches no key, so a bare call falls through to the
// usage text.
string name = args.Length > 0 ? args[0] : "";
if (!benchmarks.TryGetValue(name, out Func<string[], int>? run))
{
    Console.Error.WriteLine($"Usage: Slipstream.Bench <{string.Join("|", benchmarks.Keys)}> [options]");
    // A bare call counts as asking for help and exits 0; an unknown name exits 64.
    return name == "" ? 0 : 64;
}
// Drops the name, so `police 600` hands the benchmark only `600`, as its args[0].
return run(args[1..]);
