using System.Collections.Concurrent;
using WellGarden.Engine.Audio;
using WellGarden.Engine.Audio.Synth;
using WellGarden.Engine.Hosting;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Services;
using WellGarden.Engine.Storage;
using WellGarden.Game;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Performance;

/// <summary>What keeps frames short: steady frames allocate nothing, scenes built ahead are used, sounds made in parallel are the same sounds.</summary>
public class FrameCostTests
{
    [Theory]
    [InlineData("TitleScene")]
    [InlineData("GameScene")]
    public void Steady_frames_of_the_real_screens_allocate_nothing(string scene)
    {
        var dir = Directory.CreateTempSubdirectory("wg-frames-").FullName;
        try
        {
            var game = new RealGame(new FileSaveStore(Path.Combine(dir, "save.txt"), _ => { }), scene);
            // With words on screen: a notice that stays.
            game.Host.Notices.Show(NoticeTexts.SaveFailed, 0, ("folder", dir), ("reason", "the disk is full"));
            // Past the start and the first save, then through two whole cycles of the blinking lights.
            game.Run(10);
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Run(15);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally { Directory.Delete(dir, true); }
    }

    private sealed class Echo : Component
    {
        public int Runs;
        public void Go() => Invoke(nameof(Step), 0.1f);
        private void Step() => Runs++;
    }

    private static GameHost Host(Func<string, Scene> scenes) => new(scenes, new MemoryStore(), new RecordingAudio(), new LocalAdService(), new RecordingUrlOpener(),
        new Settings { PrivacyPolicyAddress = "https://example.org/privacy", StorePageAddress = "https://example.org/store" });

    [Fact]
    public void A_repeated_delayed_step_runs_on_the_component_that_asked_for_it()
    {
        // The host keeps one delegate per component and step: two of the same type must each get their own.
        Echo a = new(), b = new();
        var host = Host(name =>
        {
            var scene = new Scene(name);
            foreach (var (n, c) in new[] { ("A", a), ("B", b) })
            {
                var o = new SceneObject(n);
                o.AddComponent(c);
                scene.AddRoot(o);
                scene.Register(o);
            }
            return scene;
        });
        host.Start("S");
        a.Go();
        host.Run(0.2);
        a.Go();
        b.Go();
        host.Run(0.2);
        Assert.Equal((2, 1), (a.Runs, b.Runs));
    }

    [Fact]
    public void A_scene_prepared_ahead_is_the_one_its_next_load_starts_and_only_once()
    {
        var built = new List<string>();
        var host = Host(name => { built.Add(name); return new Scene(name); });
        var ahead = new Scene("GameScene");
        host.Prepare(ahead);
        host.Start("TitleScene");
        host.LoadScene("GameScene");
        host.Frame(1f / 60);
        Assert.Same(ahead, host.Current);
        host.LoadScene("GameScene");
        host.Frame(1f / 60);
        Assert.NotSame(ahead, host.Current);
        Assert.Equal(["TitleScene", "GameScene"], built);
    }

    [Fact]
    public void Sounds_made_on_many_threads_at_once_are_the_sounds_made_one_by_one()
    {
        var one = SoundBank.Load(RealGame.Content);
        var many = SoundBank.Load(RealGame.Content);
        var names = one.Clips.Concat(one.Music).ToArray();
        var made = new ConcurrentBag<(string Name, float[] Samples)>();
        // Every sound asked for three times at once, the way the desktop program's start-up asks for them.
        Parallel.ForEach(names.Concat(names).Concat(names), n => made.Add((n, many.Render(n))));
        foreach (var (name, samples) in made) Assert.Equal(one.Render(name), samples);
    }
}
