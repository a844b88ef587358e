/*
 * Times the count of pixels between DarkMin and DarkMax against a bare vector pass over the same
 * 16 MB, so the ratio shows what the range test costs beyond memory traffic.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Wemble.Pastelo2;

namespace Pastelo.Bench;

/// <summary>The dark-pixel count of the completion check on 2048 x 2048 against reading the same bytes.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class CoverageBenchmarks
{
    private byte[] _pixels = [];

    [GlobalSetup]
    public void Setup() => _pixels = BenchCanvas.Part(2048);

    [Benchmark(Baseline = true)]
    public uint ReadCanvas()
    {
        var acc = Vector<uint>.Zero;
        // Folding each vector into a returned value keeps the reads from being optimised away.
        foreach (var v in MemoryMarshal.Cast<byte, Vector<uint>>(_pixels)) acc |= v;
        return Vector.Sum(acc);
    }

    [Benchmark]
    public int DarkPixelCount() => HuevoraManager.CountPixelsInRange(_pixels, HuevoraManager.DarkMin, HuevoraManager.DarkMax);
}
