namespace Skitter.Platform.Audio;

public static class SceneAudio
{
    extension(Scene scene)
    {
        /// <summary>The scene's sound: live sources and the output they play through (silent until a device opens).</summary>
        public AudioMixer Audio => scene.Service<AudioMixer>() ?? scene.SetService(new AudioMixer());
    }
}
