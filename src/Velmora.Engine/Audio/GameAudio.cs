using Velmora.Engine.Scene;

namespace Velmora.Engine.Audio;

/// <summary>The audio output of the game a node or component runs in.</summary>
public static class GameAudio
{
    extension(IGame game)
    {
        public IAudioOutput Audio => game.Part<IAudioOutput>();
    }
}
