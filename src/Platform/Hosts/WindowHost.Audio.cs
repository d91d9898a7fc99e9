using Raylib_cs;

namespace Skitter.Platform.Hosts;

/// <summary>The sound device, opened after the first frame is shown and closed with the window.</summary>
public sealed partial class WindowHost
{
    private Scene audioScene;

    /// <summary>
    /// True when a sound device opened; without one, sound stays silent and every call is safe.
    /// The device opens right after the first frame is shown (looking for it can take tens of
    /// milliseconds), so this is false until then.
    /// </summary>
    public bool AudioReady { get; private set; }

    private void OpenAudio(Scene scene)
    {
        AudioReady = WindowAudio.Open();
        if (!AudioReady) return;
        audioScene = scene;
        scene.Audio.Output = new RaylibAudioOutput();
    }

    private void CloseAudio()
    {
        if (!AudioReady) return;
        // The scene may outlive the window: its sources go silent before the device closes.
        audioScene?.Audio.Close();
        audioScene = null;
        Raylib.CloseAudioDevice();
        AudioReady = false;
    }
}
