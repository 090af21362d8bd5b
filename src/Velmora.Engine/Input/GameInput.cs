using Velmora.Engine.Scene;

namespace Velmora.Engine.Input;

/// <summary>The input of the game a node or component runs in.</summary>
public static class GameInput
{
    extension(IGame game)
    {
        public InputState Input => game.Part<InputState>();
        public EventSystem Events => game.Part<EventSystem>();
    }
}
