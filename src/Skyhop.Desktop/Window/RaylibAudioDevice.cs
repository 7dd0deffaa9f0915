using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Diagnostics;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Sound through Raylib. Each clip becomes a Raylib sound once, with a few aliases of it so the same
/// effect can overlap itself; looping clips play as music streams, which loop without a gap.
/// While paused, every voice holds still and new voices wait to start until the pause is lifted.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int MaxOverlaps = 6;

    // The device mixes in stereo floats; the stage after the mix runs on its thread and has no state pointer of its own.
    private const int DeviceChannels = 2;
    private static MasterOutput? _output;

    // Quitting waits this long at most for the last fade to be heard: about a third of a second as a
    // rule, longer only when a busy machine keeps the sound thread waiting. The window is gone by then.
    private static readonly TimeSpan LastFade = TimeSpan.FromMilliseconds(1500);

    // Silence made after the last fade before the device closes, since closing drops what the sound
    // server still holds: 0.3 s at 48 kHz, more than it buffers even once a busy machine has made it
    // raise its latency after running dry.
    private const long SilenceBeforeClosing = 14400;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new(16);
    private readonly Stack<Voice> _spareVoices = new(16);
    private int _nextVoice = 1;
    private bool _paused;
    private bool _pauseFading;
    private readonly MasterOutput _master = new();

    private RaylibAudioDevice()
    {
        _output = _master;
        Raylib.AttachAudioMixedProcessor(&OnMixed);
        _master.FadeIn();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnMixed(void* buffer, uint frames) =>
        _output?.Process(new Span<float>(buffer, (int)frames * DeviceChannels), DeviceChannels);

    /// <summary>Raylib's sound when a playback device is ready; otherwise a silent device, said once in the log.</summary>
    public static IAudioDevice Open(Log log)
    {
        AlsaErrorLines.Silence();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        log.Write("No sound device is ready, so the game runs silent.");
        return new RecordingAudioDevice();
    }

    public bool IsAudible => true;

    private sealed class ClipSounds
    {
        public readonly List<Sound> Sounds = new(MaxOverlaps);
        public readonly List<int> SoundVoice = new(MaxOverlaps);
        public byte* Wav;
        public int WavLength;
        public bool Empty;
    }

    private sealed class Voice
    {
        public ClipSounds Clip = null!;
        public int SoundIndex = -1;
        public Music Music;
        public bool IsMusic;
        public bool WaitingToStart;
        public bool HeldByPause;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = _nextVoice++;
        ClipSounds sounds = Load(clip);
        if (sounds.Empty) return id; // nothing to hear: the voice is over at once
        Voice voice = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
        voice.Clip = sounds;
        voice.IsMusic = false;
        voice.SoundIndex = -1;
        voice.WaitingToStart = false;
        voice.HeldByPause = false;
        if (loop)
        {
            voice.IsMusic = true;
            fixed (byte* type = ".wav\0"u8) voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, sounds.Wav, sounds.WavLength);
            if (!Raylib.IsMusicValid(voice.Music))
            {
                _spareVoices.Push(voice);
                return id;
            }
            voice.Music.Looping = true;
            Raylib.SetMusicVolume(voice.Music, volume);
        }
        else
        {
            if (!DecodeSound(sounds))
            {
                _spareVoices.Push(voice);
                return id;
            }
            voice.SoundIndex = FreeSound(sounds);
            sounds.SoundVoice[voice.SoundIndex] = id;
            Raylib.SetSoundVolume(sounds.Sounds[voice.SoundIndex], volume);
        }
        _voices[id] = voice;
        if (_paused) voice.WaitingToStart = true;
        else Start(voice);
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out Voice? v)) return;
        Release(voice, v);
        _spareVoices.Push(v);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out Voice? v) && Sounding(v);

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out Voice? v)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Clip.Sounds[v.SoundIndex], volume);
    }

    /// <summary>
    /// Sound off fades the mix out first and holds the voices once it is silent (a frame later);
    /// sound on lets them go on and fades the mix back in.
    /// </summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        if (paused)
        {
            _master.FadeOut();
            _pauseFading = true;
            return;
        }
        if (_pauseFading)
        {
            _pauseFading = false; // switched back on before the fade was done: nothing was held
            _master.FadeIn();
            return;
        }
        foreach (Voice v in _voices.Values)
        {
            if (v.WaitingToStart)
            {
                Start(v);
            }
            else if (v.HeldByPause)
            {
                v.HeldByPause = false;
                if (v.IsMusic) Raylib.ResumeMusicStream(v.Music);
                else Raylib.ResumeSound(v.Clip.Sounds[v.SoundIndex]);
            }
        }
        _master.FadeIn();
    }

    private void HoldVoices()
    {
        _pauseFading = false;
        foreach (Voice v in _voices.Values)
        {
            if (v.WaitingToStart || !RaylibPlaying(v)) continue;
            if (v.IsMusic) Raylib.PauseMusicStream(v.Music);
            else Raylib.PauseSound(v.Clip.Sounds[v.SoundIndex]);
            v.HeldByPause = true;
        }
    }

    /// <summary>Once a frame: feeds the music streams and forgets one-shots that have ended.</summary>
    public void Update()
    {
        if (_pauseFading && _master.IsSilent) HoldVoices();
        foreach (KeyValuePair<int, Voice> pair in _voices)
        {
            Voice v = pair.Value;
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!Sounding(v)) _finished.Add(pair.Key);
        }
        for (int i = 0; i < _finished.Count; i++) Stop(_finished[i]);
        _finished.Clear();
    }

    public void Dispose()
    {
        // The game ends: the music fades out before the device closes, instead of stopping mid-wave.
        _master.FadeOut();
        var fading = System.Diagnostics.Stopwatch.StartNew();
        while ((!_master.IsSilent || _master.SilentFrames < SilenceBeforeClosing) && fading.Elapsed < LastFade)
        {
            Update();
            Thread.Sleep(1);
        }
        Raylib.DetachAudioMixedProcessor(&OnMixed);
        _output = null;
        foreach (KeyValuePair<int, Voice> pair in _voices) Release(pair.Key, pair.Value);
        _voices.Clear();
        foreach (ClipSounds sounds in _clips.Values)
        {
            for (int i = sounds.Sounds.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(sounds.Sounds[i]);
            if (sounds.Sounds.Count > 0) Raylib.UnloadSound(sounds.Sounds[0]);
            if (sounds.Wav is not null) NativeMemory.Free(sounds.Wav);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private static bool Sounding(Voice v) => v.WaitingToStart || v.HeldByPause || RaylibPlaying(v);

    private static bool RaylibPlaying(Voice v) =>
        v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Clip.Sounds[v.SoundIndex]);

    private static void Start(Voice v)
    {
        v.WaitingToStart = false;
        if (v.IsMusic) Raylib.PlayMusicStream(v.Music);
        else Raylib.PlaySound(v.Clip.Sounds[v.SoundIndex]);
    }

    private void Release(int id, Voice v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            return;
        }
        if (v.Clip.SoundVoice[v.SoundIndex] != id) return; // its sound was already taken by a newer voice
        Raylib.StopSound(v.Clip.Sounds[v.SoundIndex]);
        v.Clip.SoundVoice[v.SoundIndex] = 0;
    }

    /// <summary>A sound of the clip that is not playing; a new alias while there are few, else the oldest one.</summary>
    private int FreeSound(ClipSounds sounds)
    {
        for (int i = 0; i < sounds.Sounds.Count; i++)
        {
            int owner = sounds.SoundVoice[i];
            if (owner == 0 || !_voices.TryGetValue(owner, out Voice? v) || !Sounding(v))
            {
                if (owner != 0 && _voices.Remove(owner, out Voice? ended)) _spareVoices.Push(ended);
                return i;
            }
        }
        if (sounds.Sounds.Count < MaxOverlaps)
        {
            sounds.Sounds.Add(Raylib.LoadSoundAlias(sounds.Sounds[0]));
            sounds.SoundVoice.Add(0);
            return sounds.Sounds.Count - 1;
        }
        int oldest = 0;
        for (int i = 1; i < sounds.SoundVoice.Count; i++)
            if (sounds.SoundVoice[i] < sounds.SoundVoice[oldest]) oldest = i;
        if (_voices.Remove(sounds.SoundVoice[oldest], out Voice? cut)) _spareVoices.Push(cut);
        Raylib.StopSound(sounds.Sounds[oldest]);
        sounds.SoundVoice[oldest] = 0;
        return oldest;
    }

    private ClipSounds Load(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out ClipSounds? sounds)) return sounds;
        sounds = new ClipSounds();
        _clips[clip] = sounds;
        float[] samples = clip.Samples;
        if (samples.Length == 0) { sounds.Empty = true; return sounds; }

        // One 16-bit WAV image per clip: the music streams read it as they play, the one-shots are decoded from it.
        sounds.WavLength = 44 + samples.Length * 2;
        sounds.Wav = (byte*)NativeMemory.Alloc((nuint)sounds.WavLength);
        WriteWav(new Span<byte>(sounds.Wav, sounds.WavLength), samples, clip.SampleRate);
        return sounds;
    }

    /// <summary>
    /// Decodes the clip for one-shots the first time it plays as one. A music track is only ever
    /// streamed, so it never holds a second, decoded copy of itself in the device's format.
    /// </summary>
    private static bool DecodeSound(ClipSounds sounds)
    {
        if (sounds.Sounds.Count > 0) return true;
        Wave wave;
        fixed (byte* type = ".wav\0"u8) wave = Raylib.LoadWaveFromMemory((sbyte*)type, sounds.Wav, sounds.WavLength);
        Sound sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (sound.FrameCount == 0)
        {
            sounds.Empty = true;
            return false;
        }
        sounds.Sounds.Add(sound);
        sounds.SoundVoice.Add(0);
        return true;
    }

    /// <summary>Mono 16-bit PCM in a RIFF/WAVE container.</summary>
    internal static void WriteWav(Span<byte> into, ReadOnlySpan<float> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        "RIFF"u8.CopyTo(into);
        BinaryPrimitives.WriteInt32LittleEndian(into[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(into[8..]);
        "fmt "u8.CopyTo(into[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(into[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(into[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(into[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(into[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[34..], 16);
        "data"u8.CopyTo(into[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[40..], dataBytes);
        Span<byte> data = into[44..];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)MathF.Round(s * short.MaxValue));
        }
    }
}
