namespace Velmora.Engine.Core;

/// <summary>The thread game code runs on, as a queue: work handed over from elsewhere runs there at the next frame.</summary>
public interface IMainThread
{
    /// <summary>True once the game has stopped: nothing handed over runs any more.</summary>
    bool IsShutDown { get; }

    void RunOnMainThread(Action action);
}
