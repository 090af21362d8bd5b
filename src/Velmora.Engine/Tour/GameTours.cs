using Velmora.Engine.Scene;

namespace Velmora.Engine.Tour;

/// <summary>The tour steps registered in the game a node or component runs in.</summary>
public static class GameTours
{
    extension(IGame game)
    {
        public TourRegistry Tours => game.Part<TourRegistry>();
    }
}
