using GameResources;

namespace GameMechanics.Events;

/// <summary>
/// Payloads of the bus. They are classes, not structs, so passing one as the bus's untyped payload never boxes:
/// a raiser that fires on every move keeps one instance, refills its fields and fires it again. A listener
/// reads the fields during its call and must not keep the object. The payload of the game state change and of
/// the context change request sit next to the types they carry.
/// </summary>
public static partial class GameEventData
{
    public sealed class OnLevelLoad
    {
        public Level? m_level;

        public OnLevelLoad()
        {
        }

        public OnLevelLoad(Level? level) => m_level = level;
    }

    public sealed class OnNewLevelLoad
    {
        public Level? m_level;
        public Source m_source;

        public OnNewLevelLoad()
        {
        }

        public OnNewLevelLoad(Level? level, Source source)
        {
            m_level = level;
            m_source = source;
        }

        /// <summary>Where the new level was asked for.</summary>
        public enum Source
        {
            Tutorial = 0,
            MainMenu = 1,
            GameOverMenu = 2,
        }
    }

    public sealed class OnLevelReload
    {
        public Level? m_level;

        /// <summary>The reload was asked for from the game over popup.</summary>
        public bool m_gameOverReload;

        public OnLevelReload()
        {
        }

        public OnLevelReload(Level? level, bool gameOverReload)
        {
            m_level = level;
            m_gameOverReload = gameOverReload;
        }
    }

    public sealed class OnMoveStart
    {
        public bool m_undoing;

        /// <summary>Registered moves after this start.</summary>
        public int m_moveNumber;

        public OnMoveStart()
        {
        }

        public OnMoveStart(bool undoing, int moveNumber)
        {
            m_undoing = undoing;
            m_moveNumber = moveNumber;
        }
    }

    public sealed class OnMoveComplete
    {
        public bool m_undoing;

        /// <summary>Registered moves.</summary>
        public int m_moveNumber;

        /// <summary>The move won the level.</summary>
        public bool m_gameOver;

        public OnMoveComplete()
        {
        }

        public OnMoveComplete(bool undoing, int moveNumber, bool gameOver)
        {
            m_undoing = undoing;
            m_moveNumber = moveNumber;
            m_gameOver = gameOver;
        }
    }

    public sealed class OnCubeCaptured
    {
        /// <summary>How far the capture sequence has come, 0 to 1.</summary>
        public float m_cubeDelayProgressionPercentage01;

        public OnCubeCaptured()
        {
        }

        public OnCubeCaptured(float cubeDelayProgressionPercentage01) =>
            m_cubeDelayProgressionPercentage01 = cubeDelayProgressionPercentage01;
    }
}
