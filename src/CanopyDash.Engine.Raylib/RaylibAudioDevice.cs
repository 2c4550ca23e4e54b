using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// The sound output. Without a sound device the game runs silent: one log line, never a crash; the
/// engine's audio sources keep their own state either way, so only <see cref="IsReady"/> differs.
/// </summary>
public sealed unsafe partial class RaylibAudioDevice : IDisposable
{
    private readonly Log log;

    /// <summary>A close still under way on its own thread; the next open waits for it.</summary>
    private static Thread? closing;

    public bool IsReady { get; private set; }

    /// <summary>Where the engine's sources are heard: raylib's mixer once the device is open, silence otherwise.</summary>
    public IAudioOutput Output { get; private set; } = NullAudioOutput.Instance;

    public RaylibAudioDevice(Log log) => this.log = log;

    public bool Open()
    {
        if (IsReady) return true;
        closing?.Join();
        closing = null;
        SilenceAlsa();
        RL.InitAudioDevice();
        IsReady = RL.IsAudioDeviceReady();
        if (IsReady)
        {
            log.Info("Sound device opened.");
            Output = new RaylibAudioOutput(log);
        }
        else log.Warn("No sound device could be opened; the game runs silent.");
        return IsReady;
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    /// <summary>
    /// ALSA prints a screenful of configuration errors when there is no sound card; the one log line
    /// below says it all, so its own messages are dropped.
    /// </summary>
    private static void SilenceAlsa()
    {
        try { SetAlsaErrorHandler(&IgnoreAlsaError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    public void Dispose()
    {
        if (!IsReady) return;
        (Output as IDisposable)?.Dispose();
        Output = NullAudioOutput.Instance;
        IsReady = false;
        // Closing the device waits until the sound server next wakes miniaudio's thread, 0.1–0.5 s
        // with PulseAudio: long enough to be felt on quit. Silence it at once, close it on a background
        // thread; a process that ends meanwhile leaves the socket to the system, which the server handles.
        RL.SetMasterVolume(0f);
        closing = new Thread(RL.CloseAudioDevice) { IsBackground = true, Name = "Sound device close" };
        closing.Start();
    }
}
