using Velmora.Engine.Scene;

namespace Velmora.Engine.Tweens;

/// <summary>The tweens of the game a node or component runs in.</summary>
public static class GameTweens
{
    extension(IGame game)
    {
        public TweenManager Tweens => game.Part<TweenManager>();
    }
}
