using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;

namespace Klondike.Desktop;

/// <summary>
/// Pauses OpenAL Soft's playback device while nothing plays, so its mixer thread sleeps instead of mixing silence,
/// and resumes it before a sound starts (the ALC_SOFT_pause_device extension of the OpenAL that MonoGame runs).
/// The device is the process's one, so every backend's voices start through the one instance, under one lock.
/// </summary>
internal sealed class AudioDevicePause
{
    private const string Extension = "ALC_SOFT_pause_device";

    private static readonly Lazy<AudioDevicePause?> SharedPause = new(Find);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GetCurrentContext();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GetContextsDevice(nint context);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate byte IsExtensionPresent(nint device, nint name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GetProcAddress(nint device, nint name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void DeviceCall(nint device);

    private readonly nint _device;
    private readonly DeviceCall _pause;
    private readonly DeviceCall _resume;
    private readonly List<SoundEffectVoice> _voices = [];
    private readonly Lock _lock = new();

    private AudioDevicePause(nint device, DeviceCall pause, DeviceCall resume)
    {
        _device = device;
        _pause = pause;
        _resume = resume;
    }

    /// <summary>The files MonoGame loads OpenAL from, the one it ships first.</summary>
    public static string[] LibraryNames =>
        OperatingSystem.IsWindows() ? ["soft_oal.dll", "OpenAL32.dll"] : OperatingSystem.IsMacOS() ? ["libopenal.1.dylib", "libopenal.dylib"] : ["libopenal.so", "libopenal.so.1"];

    /// <summary>The pause of MonoGame's device, found once the sound system is up; null where OpenAL or the extension is missing.</summary>
    public static AudioDevicePause? Shared => SharedPause.Value;

    public bool IsPaused { get; private set; }

    /// <summary>Resumes the device if paused, then starts the instance (or resumes it when paused).</summary>
    public void Start(SoundEffectVoice voice, SoundEffectInstance instance)
    {
        lock (_lock)
        {
            if (IsPaused)
            {
                _resume(_device);
                IsPaused = false;
            }

            if (instance.State == SoundState.Paused) instance.Resume();
            else instance.Play();
            if (!_voices.Contains(voice)) _voices.Add(voice);
        }
    }

    /// <summary>Pauses the device once no voice that started through it still plays.</summary>
    public void PauseWhenSilent()
    {
        lock (_lock)
        {
            if (IsPaused) return;
            for (var i = _voices.Count - 1; i >= 0; i--)
            {
                if (!_voices[i].IsPlaying) _voices.RemoveAt(i);
            }

            if (_voices.Count > 0) return;
            _pause(_device);
            IsPaused = true;
        }
    }

    private static AudioDevicePause? Find()
    {
        try
        {
            foreach (var name in LibraryNames)
            {
                if (!NativeLibrary.TryLoad(name, typeof(Game).Assembly, null, out var library)) continue;
                if (FindIn(library) is { } found) return found;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException or BadImageFormatException)
        {
        }

        return null;
    }

    private static AudioDevicePause? FindIn(nint library)
    {
        if (!NativeLibrary.TryGetExport(library, "alcGetCurrentContext", out var current)
            || !NativeLibrary.TryGetExport(library, "alcGetContextsDevice", out var contextsDevice)
            || !NativeLibrary.TryGetExport(library, "alcIsExtensionPresent", out var isPresent)
            || !NativeLibrary.TryGetExport(library, "alcGetProcAddress", out var getProc)) return null;
        // Only the library that holds MonoGame's context has one current.
        var context = Marshal.GetDelegateForFunctionPointer<GetCurrentContext>(current)();
        if (context == 0) return null;
        var device = Marshal.GetDelegateForFunctionPointer<GetContextsDevice>(contextsDevice)(context);
        if (device == 0) return null;
        var present = Marshal.GetDelegateForFunctionPointer<IsExtensionPresent>(isPresent);
        if (WithText(Extension, name => present(device, name)) == 0) return null;
        var proc = Marshal.GetDelegateForFunctionPointer<GetProcAddress>(getProc);
        var pause = WithText("alcDevicePauseSOFT", name => proc(device, name));
        var resume = WithText("alcDeviceResumeSOFT", name => proc(device, name));
        if (pause == 0 || resume == 0) return null;
        return new AudioDevicePause(device, Marshal.GetDelegateForFunctionPointer<DeviceCall>(pause), Marshal.GetDelegateForFunctionPointer<DeviceCall>(resume));
    }

    private static T WithText<T>(string text, Func<nint, T> call)
    {
        var native = Marshal.StringToHGlobalAnsi(text);
        try
        {
            return call(native);
        }
        finally
        {
            Marshal.FreeHGlobal(native);
        }
    }
}
