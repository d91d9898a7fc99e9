using Raylib_cs;

namespace Skitter.Platform.Hosts;

/// <summary>
/// The sound device: looked for beside the frames once the first frame is shown (looking takes
/// a few milliseconds of processor time, tens on some machines: between the first two frames it
/// held up the second, and beside OpenGL's start it slowed the first), taken up by the first frame
/// after it is found, and closed with the window.
/// </summary>
public sealed partial class WindowHost
{
    private Scene audioScene;
    private Task audioOpening;
    private volatile bool audioLookedFor;
    private bool audioFound;

    /// <summary>
    /// True when a sound device opened; without one, sound stays silent and every call is safe.
    /// The device is looked for while the first frames run, so this is false until a frame after it is found.
    /// </summary>
    public bool AudioReady { get; private set; }

    // On the pool: starting a thread of its own held the frame's thread for milliseconds (a new
    // thread's start waits for it to run), and the look waits for nothing on the pool.
    private void StartOpeningAudio()
    {
        audioOpening = Task.Run(() =>
        {
            try
            {
                WindowPreparation.WaitDone();
                audioFound = WindowAudio.Open();
            }
            finally { audioLookedFor = true; }
        });
    }

    /// <summary>On the frame's thread: once the device has been looked for, the scene's sound goes to it. Never waits.</summary>
    private void TakeAudio(Scene scene)
    {
        if (audioOpening == null || !audioLookedFor) return;
        FinishOpeningAudio();
        if (!AudioReady) return;
        audioScene = scene;
        scene.Audio.Output = new RaylibAudioOutput();
    }

    private void FinishOpeningAudio()
    {
        audioOpening.Wait();
        audioOpening = null;
        AudioReady = audioFound;
        if (!AudioReady) WindowAudio.SaySilent();
    }

    private void CloseAudio()
    {
        // A window closed while the device is still being looked for waits for the look, so the device is closed too.
        if (audioOpening != null) FinishOpeningAudio();
        if (!AudioReady) return;
        // The scene may outlive the window: its sources go silent before the device closes.
        audioScene?.Audio.Close();
        audioScene = null;
        Raylib.CloseAudioDevice();
        AudioReady = false;
    }
}
