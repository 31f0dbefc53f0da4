namespace Host;

/// <summary>The player's two volumes: effects and music.</summary>
public enum AudioChannel
{
    Sound,
    Music,
}
