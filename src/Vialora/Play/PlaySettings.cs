using Vialora.Platform;

namespace Vialora.Play;

/// <summary>The play settings kept in an engine's store.</summary>
public static class PlaySettings
{
    extension(Engine engine)
    {
        /// <summary>The level in play, 0 for the first; a stored value outside 0 to <see cref="GameController.MaxLevel"/> reads as the first level.</summary>
        public int LevelInPlay
        {
            get => StoredInt.Read(engine, "CurrentLevel", 0, GameController.MaxLevel, 0);
            set => engine.Store.SetInt("CurrentLevel", Math.Clamp(value, 0, GameController.MaxLevel));
        }

        /// <summary>The tube skin chosen in the shop.</summary>
        public int ChosenTubeSkin
        {
            get => engine.Store.GetInt("CurrentTube");
            set => engine.Store.SetInt("CurrentTube", Math.Max(value, 0));
        }
    }
}
