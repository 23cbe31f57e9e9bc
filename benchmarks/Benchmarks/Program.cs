using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using WellGarden.Engine.Audio;
using WellGarden.Engine.Audio.Synth;
using WellGarden.Engine.Content;
using WellGarden.Engine.Hosting;
using WellGarden.Engine.Services;
using WellGarden.Engine.Storage;
using WellGarden.Game;

BenchmarkSwitcher.FromAssembly(typeof(FrameBench).Assembly).Run(args);

/// <summary>One frame of the game screen with the real scene data and the buffered file store.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private GameHost _host = null!;
    private string _dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = GameSetup.FindContent();
        var settings = SettingsLoader.Load(content);
        var loader = GameSetup.Loader(content, settings, SoundBank.Load(content));
        _dir = Directory.CreateTempSubdirectory("wg-bench-").FullName;
        var store = new FileSaveStore(Path.Combine(_dir, "save.txt"), _ => { });
        _host = GameSetup.Host(loader, store, new RecordingAudio(), new LocalAdService(), new RecordingUrlOpener(), settings);
        _host.Start("GameScene");
        // Past scene start and the first writes, into the steady state.
        for (int i = 0; i < 600; i++) _host.Frame(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark(Description = "game screen frame (both controllers, store, delayed calls)")]
    public void Frame() => _host.Frame(1f / 60);

    [Benchmark(Description = "objects following the game's state (part of the frame)")]
    public void Followers() => _host.Current!.ApplyFollowers();
}

/// <summary>A store set against a plain dictionary set.</summary>
[MemoryDiagnoser]
public class StoreBench
{
    private readonly MemoryStore _store = new();
    private readonly Dictionary<string, int> _dict = new(StringComparer.Ordinal);
    private readonly string[] _keys = WellGarden.Game.Save.SaveKeys.All.ToArray();
    // Unsigned, so the count may wrap in a long run; the value flips every pass over the keys, so each set is a real change.
    private uint _i;

    [Benchmark(Baseline = true)]
    public void DictionarySet() { uint i = _i++; _dict[_keys[i % (uint)_keys.Length]] = (int)(i / (uint)_keys.Length & 1); }

    [Benchmark]
    public void StoreSet() { uint i = _i++; _store.SetInt(_keys[i % (uint)_keys.Length], (int)(i / (uint)_keys.Length & 1)); }
}
