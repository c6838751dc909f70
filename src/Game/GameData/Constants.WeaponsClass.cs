using Sectorfall.Platform.Serialization;

namespace Sectorfall.Game.GameData;

public static partial class Constants
{
    /// <summary>
    /// The weapon class table: for each of the ten weapons, in the order of <see cref="weaponClassNames"/>, its slot,
    /// whether the player owns it, whether it is equipped, and its price. Built with only "pistole" owned and
    /// equipped. Its bytes are only read back when they hold exactly the ten classes in that order with slots 0 to 2,
    /// so a received or damaged table can never index past the weapons or name a weapon that does not exist.
    /// </summary>
    public sealed class WeaponsClass : ParentClass, IVersionedRecord<WeaponsClass>
    {
        /// <summary>The table's format version.</summary>
        public const int CurrentVersion = 3;

        /// <summary>Slots run from 0 (pistol) to this (second long gun).</summary>
        public const int LastSlot = 2;

        public int version = CurrentVersion;

        public WPStruct[] wConf =
        [
            new(2, false, false, 2000, "sniper"),
            new(1, false, false, 1400, "minigun"),
            new(2, false, false, 1000, "flamer"),
            new(2, false, false, 700, "shotgun"),
            new(1, false, false, 400, "rifle"),
            new(1, false, false, 550, "pp90"),
            new(0, false, false, 500, "revolver"),
            new(0, true, true, 0, "pistole"),
            new(0, false, false, 300, "desert"),
            new(0, false, false, 500, "trusty44"),
        ];

        public static string RecordType => nameof(WeaponsClass);

        /// <summary>The version in the bytes; a record of another version is recognised by it.</summary>
        public static int RecordVersion => CurrentVersion;

        public override int ver() => version;

        public void WriteTo(BinaryWriter writer)
        {
            writer.Write(wConf.Length);
            foreach (var weapon in wConf)
            {
                writer.Write(weapon.slot);
                writer.Write(weapon.avail);
                writer.Write(weapon.en);
                writer.Write(weapon.price);
                writer.Write(weapon.name);
            }
        }

        public static WeaponsClass ReadFrom(BinaryReader reader)
        {
            var count = reader.ReadInt32();
            if (count != weaponClassNames.Count)
            {
                throw new InvalidDataException($"{count} weapon classes instead of {weaponClassNames.Count}");
            }

            var table = new WPStruct[count];
            for (var i = 0; i < count; i++)
            {
                var weapon = new WPStruct(reader.ReadInt32(), reader.ReadBoolean(), reader.ReadBoolean(), reader.ReadInt32(), reader.ReadString());
                if (weapon.slot is < 0 or > LastSlot || weapon.name != weaponClassNames[i])
                {
                    throw new InvalidDataException($"weapon class {i} is {weapon}");
                }

                table[i] = weapon;
            }

            return new WeaponsClass { wConf = table };
        }
    }
}
