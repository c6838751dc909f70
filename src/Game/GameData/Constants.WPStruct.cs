namespace Sectorfall.Game.GameData;

public static partial class Constants
{
    /// <summary>One weapon class of the weapon class table.</summary>
    public record struct WPStruct
    {
        /// <summary>Carrying slot: 0 the pistol slot, 1 the first long-gun slot, 2 the second.</summary>
        public int slot;

        /// <summary>The player owns the weapon.</summary>
        public bool avail;

        /// <summary>The weapon is the one equipped in its slot.</summary>
        public bool en;

        /// <summary>Price in funds.</summary>
        public int price;

        /// <summary>The weapon class name.</summary>
        public string name;

        public WPStruct(int sl, bool av, bool e, int pr, string nam)
        {
            slot = sl;
            avail = av;
            en = e;
            price = pr;
            name = nam;
        }
    }
}
