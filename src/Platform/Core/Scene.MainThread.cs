namespace Skitter.Platform.Core;

public sealed partial class Scene
{
    private MainThreadQueue mainThread;

    /// <summary>
    /// The queue of work for the frame's thread, drained every frame before the interface is laid
    /// out. Made on first use, which must be on the main thread (a service's creation); posting to
    /// it afterwards is safe from anywhere.
    /// </summary>
    public MainThreadQueue MainThread
    {
        get
        {
            if (mainThread == null)
            {
                mainThread = new MainThreadQueue();
                LateSystems.Insert(0, mainThread.Drain);
            }
            return mainThread;
        }
    }
}
