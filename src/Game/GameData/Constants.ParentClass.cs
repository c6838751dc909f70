namespace Sectorfall.Game.GameData;

public static partial class Constants
{
    /// <summary>The base of every versioned record the game stores as Base64 text.</summary>
    public abstract class ParentClass
    {
        /// <summary>The record's format version; a stored record of another version is replaced by the default.</summary>
        public virtual int ver() => 0;
    }
}
