using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using WellGarden.Engine.Audio;

namespace WellGarden.Desktop;

/// <summary>
/// Sound through Raylib's device: clips as sounds with a few voices each, music as looping streams. Without a device it stays silent.
/// Every clip and loop is synthesised on background threads once the first frame is up (<see cref="StartMaking"/>);
/// <see cref="Update"/> hands a finished one to the device each frame. A sound asked for before it is ready is
/// made or waited for then, so nothing is ever skipped, only (at worst) late.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private const int Voices = 4;
    private readonly Dictionary<string, (Sound[] Voices, int Next)> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Music Music, IntPtr Data)> _music = new(StringComparer.Ordinal);
    private readonly HashSet<string> _playing = new(StringComparer.Ordinal);
    private readonly HashSet<string> _musicNames, _clipNames;
    private readonly Dictionary<string, Task<NativeWav>> _made = new(StringComparer.Ordinal);
    // The sound made last: the next one starts when it is done.
    private Task _lastMade = Task.CompletedTask;
    private readonly ISoundBank _bank;
    private bool _ready, _settled;
    private float _soundVolume, _musicVolume;
    private bool _muted;

    public RaylibAudio(ISoundBank bank, float soundVolume, float musicVolume, bool muted)
    {
        _soundVolume = soundVolume;
        _musicVolume = musicVolume;
        _muted = muted;
        _bank = bank;
        _musicNames = new HashSet<string>(bank.Music, StringComparer.Ordinal);
        _clipNames = new HashSet<string>(bank.Clips, StringComparer.Ordinal);
        if (_opening == null) Raylib.InitAudioDevice();
        Settle(wait: false);
    }

    // Whether the device opened, once it has finished opening; until then the music waits a frame or two.
    private bool Settle(bool wait)
    {
        if (_settled) return _ready;
        if (_opening != null && !_opening.IsCompleted)
        {
            if (!wait) return false;
            _opening.Wait();
        }
        _settled = true;
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) Console.Error.WriteLine("audio: no sound device; the game runs silently");
        return _ready;
    }

    private static Task? _opening;

    /// <summary>Opens the sound device on another thread while the window opens: it takes a while and needs no window.</summary>
    public static void OpenAhead() => _opening ??= Task.Run(Raylib.InitAudioDevice);

    /// <summary>Starts synthesising every sound on background threads (once the first frame is up, so it does not compete with it).</summary>
    public void StartMaking()
    {
        if (!Settle(wait: true)) return;
        // Clips first: the title's buttons use them; the loops are needed only on the game screen. One after
        // another: made side by side, every loop's samples and file were held at once (some 70 MB more at the peak).
        foreach (var name in _bank.Clips.Concat(_bank.Music))
            if (!_made.ContainsKey(name) && !_clips.ContainsKey(name) && !_music.ContainsKey(name))
            {
                var made = _lastMade.ContinueWith(_ => Made(name), TaskScheduler.Default);
                _made[name] = made;
                _lastMade = made;
            }
    }

    private NativeWav Made(string name)
    {
        using var samples = _bank.Make(name);
        return NativeWav.Of(samples.Span, _bank.SampleRate);
    }

    /// <summary>Hands one sound synthesised meanwhile to the device (main thread): one a frame keeps each frame short.</summary>
    private void Collect()
    {
        foreach (var (name, task) in _made)
            if (task.IsCompleted)
            {
                Load(name);
                return;
            }
    }

    private bool Loaded(string name)
    {
        if (_clips.ContainsKey(name) || _music.ContainsKey(name)) return true;
        if (!_clipNames.Contains(name) && !_musicNames.Contains(name)) return false;
        StartMaking();
        Load(name);
        return true;
    }

    private void Load(string name)
    {
        var wav = _made[name].GetAwaiter().GetResult();
        _made.Remove(name);
        if (_musicNames.Contains(name))
        {
            // The stream reads from this memory for as long as it plays.
            fixed (byte* type = ".wav\0"u8)
            {
                var music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)wav.Data, wav.Length);
                music.Looping = true;
                Raylib.SetMusicVolume(music, _muted ? 0 : _musicVolume);
                _music[name] = (music, wav.Data);
            }
            return;
        }
        // A clip goes to the device as it is: the device keeps its own copy, in its own format.
        var wave = new Wave { SampleCount = (uint)wav.Samples, SampleRate = (uint)_bank.SampleRate, SampleSize = 16, Channels = 1, Data = (void*)wav.Pcm };
        var first = Raylib.LoadSoundFromWave(wave);
        wav.Free();
        var voices = new Sound[Voices];
        voices[0] = first;
        for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(first);
        foreach (var v in voices) Raylib.SetSoundVolume(v, _muted ? 0 : _soundVolume);
        _clips[name] = (voices, 0);
    }

    public bool Ready => Settle(wait: true);
    public bool Muted => _muted;

    public float SoundVolume => _soundVolume;
    public float MusicVolume => _musicVolume;

    public void ToggleMute() => SetMuted(!_muted);

    public void SetMuted(bool muted)
    {
        _muted = muted;
        ApplyVolumes();
    }

    public void SetVolumes(float sound, float music)
    {
        _soundVolume = Math.Clamp(sound, 0, 1);
        _musicVolume = Math.Clamp(music, 0, 1);
        ApplyVolumes();
    }

    private void ApplyVolumes()
    {
        if (!_ready) return;
        foreach (var (_, m) in _music) Raylib.SetMusicVolume(m.Music, _muted ? 0 : _musicVolume);
        foreach (var (_, c) in _clips) foreach (var s in c.Voices) Raylib.SetSoundVolume(s, _muted ? 0 : _soundVolume);
    }

    public void PlayOneShot(SoundClip clip, string emitter)
    {
        if (!Settle(wait: true) || !Loaded(clip.Name) || !_clips.TryGetValue(clip.Name, out var c)) return;
        // Each play takes the next voice, so a clip that is already sounding goes on.
        Raylib.PlaySound(c.Voices[c.Next]);
        _clips[clip.Name] = (c.Voices, (c.Next + 1) % Voices);
    }

    public void SetMusic(IReadOnlyCollection<string> playing)
    {
        if (!Settle(wait: false)) return;
        foreach (var name in playing) Loaded(name);
        foreach (var (name, m) in _music)
        {
            bool want = playing.Contains(name);
            if (want && !_playing.Contains(name)) { Raylib.SeekMusicStream(m.Music, 0); Raylib.PlayMusicStream(m.Music); _playing.Add(name); }
            else if (!want && _playing.Contains(name)) { Raylib.StopMusicStream(m.Music); _playing.Remove(name); }
        }
    }

    /// <summary>Feeds the music streams; call once a frame.</summary>
    public void Update()
    {
        if (!Settle(wait: false)) return;
        Collect();
        foreach (var name in _playing) Raylib.UpdateMusicStream(_music[name].Music);
    }

    public void Dispose()
    {
        if (!Settle(wait: true)) return;
        // Whatever is still being made is let go; what was made but not handed over is freed.
        foreach (var (_, task) in _made)
            if (task.IsCompletedSuccessfully) task.Result.Free();
        _made.Clear();
        foreach (var (_, m) in _music) { Raylib.UnloadMusicStream(m.Music); NativeMemory.Free((void*)m.Data); }
        foreach (var (_, c) in _clips) { for (int i = 1; i < Voices; i++) Raylib.UnloadSoundAlias(c.Voices[i]); Raylib.UnloadSound(c.Voices[0]); }
        Raylib.CloseAudioDevice();
    }
}

/// <summary>16-bit mono PCM in a WAV container, outside the managed heap: a loop is megabytes, and the device
/// reads from it for as long as it plays.</summary>
public readonly unsafe record struct NativeWav(IntPtr Data, int Length)
{
    public const int HeaderBytes = 44;

    public int Samples => (Length - HeaderBytes) / 2;
    public IntPtr Pcm => Data + HeaderBytes;

    public static NativeWav Of(ReadOnlySpan<float> samples, int rate)
    {
        int length = Wav.Size(samples.Length);
        var data = (IntPtr)NativeMemory.Alloc((nuint)length);
        Wav.Write(samples, rate, new Span<byte>((void*)data, length));
        return new NativeWav(data, length);
    }

    public void Free() => NativeMemory.Free((void*)Data);
}

public static class Wav
{
    public static int Size(int samples) => NativeWav.HeaderBytes + samples * 2;

    /// <summary>Writes the file (header and samples, clamped to -1..1) into <paramref name="file"/>, which is <see cref="Size"/> long.</summary>
    public static void Write(ReadOnlySpan<float> samples, int rate, Span<byte> file)
    {
        if (file.Length != Size(samples.Length)) throw new ArgumentException("the file's span must be exactly its size", nameof(file));
        "RIFF"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file[4..], 36 + samples.Length * 2);
        "WAVEfmt "u8.CopyTo(file[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(file[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(file[20..], 1);        // PCM
        BinaryPrimitives.WriteInt16LittleEndian(file[22..], 1);        // mono
        BinaryPrimitives.WriteInt32LittleEndian(file[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(file[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(file[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(file[34..], 16);
        "data"u8.CopyTo(file[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(file[40..], samples.Length * 2);
        var pcm = file[NativeWav.HeaderBytes..];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(2 * i)..], (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767));
    }
}
