/*
 * Times single calls on a SqliteKeyValueStore whose database file lives in a uniquely named temp
 * folder, so runs do not share data. Setup stores Coin once, which gives Read a value to find.
 */
using BenchmarkDotNet.Attributes;
using Emberfist.Engine.Sqlite;

namespace Emberfist.Benchmarks;

/// <summary>One committed write and one read of the profile store on a real file.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class StoreBenchmark
{
    private string _folder = null!;
    private SqliteKeyValueStore _store = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "emberfist-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _store = SqliteKeyValueStore.Open(Path.Combine(_folder, "profile.db"), out _);
        _store.SetInt("Coin", 200);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Closed before the delete, because the open database file is inside that folder.
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The counter makes each write differ from the value already stored.
    /// </summary>
    [Benchmark]
    public void Write() => _store.SetInt("Coin", ++_value);

    [Benchmark]
    public int Read() => _store.GetInt("Coin");

    [Benchmark]
    public int Add() => _store.AddInt("Gem", 1, 15, 0, int.MaxValue);
}
