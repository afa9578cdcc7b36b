using Vantreo.Engine;
using RL = Raylib_cs.Raylib;

namespace Vantreo.Engine.Raylib;

/// <summary>
/// Pushes the engine mixer's stereo output to one sound-card stream. Without a sound device the game stays silent:
/// one log line, and every audio call becomes a no-op.
/// </summary>
internal static unsafe class RaylibAudio
{
    public const int SampleRate = 48000;
    const int Frames = 2048;
    static bool tried, ready;
    static Raylib_cs.AudioStream stream;
    static readonly float[] buffer = new float[Frames * 2];

    public static void AfterTick(Runtime runtime)
    {
        var audio = AudioSystem.Get(runtime);
        if (!tried)
        {
            tried = true;
            Open(audio);
        }
        if (!ready)
        {
            audio.Output = AudioOutput.None;
            return;
        }
        // refill every buffer the device has finished with
        for (var guard = 0; guard < 4 && RL.IsAudioStreamProcessed(stream); guard++) Push(audio);
    }

    static void Open(AudioSystem audio)
    {
        try
        {
            AlsaMessages.Silence();
            // the device search reports its failures itself; the one line below says it for the game
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
            RL.InitAudioDevice();
            ready = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            ready = false;
        }
        finally
        {
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        }
        if (!ready)
        {
            audio.Output = AudioOutput.None;
            Log.Warning("No sound device could be opened; the game runs without sound.");
            return;
        }
        RL.SetAudioStreamBufferSizeDefault(Frames);
        stream = RL.LoadAudioStream(SampleRate, 32, 2);
        audio.Output = AudioOutput.Device;
        Push(audio);
        Push(audio);
        RL.PlayAudioStream(stream);
    }

    static void Push(AudioSystem audio)
    {
        audio.Render(buffer, Frames, SampleRate);
        fixed (float* p = buffer) RL.UpdateAudioStream(stream, p, Frames);
    }

    public static void Shutdown(Runtime runtime)
    {
        if (!ready) return;
        ready = false;
        RL.UnloadAudioStream(stream);
        RL.CloseAudioDevice();
    }
}
