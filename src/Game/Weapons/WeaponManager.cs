using Sectorfall.Game.Content.Characters;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rooms;
using static Sectorfall.Game.GameData.Constants;

namespace Sectorfall.Game.Weapons;

/// <summary>
/// The weapon slots of a player character (own, other clients' copies, bots): which of the ten weapon entities the
/// character carries in the pistol slot and the two rifle slots, and which one is in hand. The owner reads its stored
/// weapon class table, sends it once to the other clients (buffered for late joiners), and every copy shows the same
/// loadout. "Weapon" moves to the next occupied slot with a timed sequence: the switch trigger at once, the weapon
/// entities swapped after 0.6 s (from the pistol) or 0.7 s, the left hand back on the new grip 0.7 s later. Presses
/// during a sequence start another one; there is no busy flag. A copy that takes the loadout asks the owner for the
/// slot in hand, so a client that joins after the owner switched shows the same weapon. Main thread only.
/// </summary>
public sealed class WeaponManager : Component, IFrameUpdate
{
    /// <summary>Name of the child of each weapon entity that marks where the left hand holds it.</summary>
    public const string LeftHandTargetName = "LHandIK";

    /// <summary>Weapon-type code of a weapon in hand that has no gun component (the flamethrower).</summary>
    public const int NoGunWeaponType = 666;

    public const int PistolSlot = 0;
    public const int Rifle1Slot = 1;
    public const int Rifle2Slot = 2;

    /// <summary>Seconds from a switch's start to the weapon swap, when the switch starts from the pistol.</summary>
    public const float FromPistolDelay = 0.6f;

    /// <summary>Seconds from a switch's start to the weapon swap, when it starts from a rifle; also swap to grip.</summary>
    public const float FromRifleDelay = 0.7f;

    /// <summary>Seconds from a pick-up's swap to the left hand taking the new grip.</summary>
    public const float PickGripDelay = 0.3f;

    /// <summary>The random bot weapon is drawn from these class indices (inclusive).</summary>
    public const int FirstBotWeapon = 4;
    public const int LastBotWeapon = 8;

    /// <summary>Weapon class index in the pistol slot.</summary>
    public int pistol_ID;

    /// <summary>Weapon class index in rifle slot 1; negative when empty.</summary>
    public int rifle1_ID = -1;

    /// <summary>Weapon class index in rifle slot 2; negative when empty.</summary>
    public int rifle2_ID = -1;

    /// <summary>Slot in hand: 0 pistol, 1 and 2 the rifle slots.</summary>
    public int weaponNumber;

    /// <summary>Weapon class index of the weapon in hand (or being raised); negative while its slot is empty.</summary>
    public int ClassInHand => IdIn(weaponNumber);

    /// <summary>One weapon entity per weapon class, in table order.</summary>
    public List<Entity> weapons = [];

    public AnimationController? animatorObj;
    public ZPlayerInput? zInput;
    public NetView? m_NetView;

    /// <summary>This character's copy of the weapon class table.</summary>
    public WeaponsClass wp = new();

    public PlayerMovement? pm;

    /// <summary>This copy has asked the owner which slot is in hand and not yet heard back.</summary>
    private bool awaitingWeaponInHand;

    private bool IsOwner => m_NetView?.IsMine ?? true;

    public void OnFrame()
    {
        if (zInput?.GetButtonDown("Weapon") == true)
        {
            SwitchToNextWeapon();
        }
    }

    /// <summary>
    /// Remote call from the character's owner: its weapon class table as Base64 text. The copy takes that loadout; a
    /// table that cannot be used gives this copy the default one. Calls from anyone but the owner are dropped.
    /// </summary>
    [RemoteCall]
    public void RPC_SetWeapons(string str)
    {
        Log.Info(nameof(RPC_SetWeapons));
        StartUp();
        if (!SentByOwner(nameof(RPC_SetWeapons)))
        {
            return;
        }

        wp = LoadWeaponsClassFromString(Log, str, wp);
        EquipFromTable();
        // A client that joins late sees the loadout but none of the owner's earlier switches: ask what is in hand.
        awaitingWeaponInHand = true;
        m_NetView?.Call(nameof(RPC_RequestWeaponInHand), CallTarget.Others);
    }

    /// <summary>Remote call from a copy that has just taken the loadout: the owner answers with the slot in hand.</summary>
    [RemoteCall]
    public void RPC_RequestWeaponInHand()
    {
        if (IsOwner)
        {
            m_NetView?.Call(nameof(RPC_SetWeaponInHand), CallTarget.Others, weaponNumber);
        }
    }

    /// <summary>
    /// Remote call from the owner: the slot it has in hand. Only a copy that asked takes it, switching there if it
    /// holds another slot; the switches it saw before the answer are already counted in it.
    /// </summary>
    [RemoteCall]
    public void RPC_SetWeaponInHand(int slot)
    {
        StartUp();
        if (!awaitingWeaponInHand || !SentByOwner(nameof(RPC_SetWeaponInHand)) || IdIn(slot) < 0)
        {
            return;
        }

        awaitingWeaponInHand = false;
        if (slot != weaponNumber)
        {
            StartSequence(weaponNumber, slot);
            pm?.weaponSlot = weaponNumber;
        }
    }

    /// <summary>Puts weapon class <paramref name="num"/> into its slot if the table has it equipped.</summary>
    public void ParseWeapon(int num)
    {
        if (num < 0 || num >= wp.wConf.Length || !wp.wConf[num].en)
        {
            return;
        }

        switch (wp.wConf[num].slot)
        {
            case PistolSlot:
                pistol_ID = num;
                break;
            case Rifle1Slot:
                rifle1_ID = num;
                break;
            case Rifle2Slot:
                rifle2_ID = num;
                break;
        }
    }

    /// <summary>
    /// Puts weapon class <paramref name="number"/> into its slot and shows it; <paramref name="name"/> must be that
    /// class's name. The weapon it displaces counts as neither owned nor equipped in this character's table (nothing
    /// is stored). A number outside the table or a wrong name is refused with a log line.
    /// </summary>
    public void MSG_WeaponPicked(string name, int number)
    {
        if (number < 0 || number >= wp.wConf.Length || number >= weapons.Count)
        {
            Log.Error($"Wrong weapon name! {name} != no weapon class {number}");
            return;
        }

        var record = wp.wConf[number];
        if (name != record.name)
        {
            Log.Error("Wrong weapon name! " + name + " != " + record);
            return;
        }

        var slot = record.slot;
        int wpID;
        switch (slot)
        {
            case PistolSlot:
                (wpID, pistol_ID) = (pistol_ID, number);
                break;
            case Rifle1Slot:
                (wpID, rifle1_ID) = (rifle1_ID, number);
                break;
            case Rifle2Slot:
                (wpID, rifle2_ID) = (rifle2_ID, number);
                break;
            default:
                (slot, wpID) = (-1, -1);
                break;
        }

        if (wpID >= 0)
        {
            wp.wConf[wpID].en = false;
            wp.wConf[wpID].avail = false;
        }

        wp.wConf[number].en = true;
        wp.wConf[number].avail = true;
        StartRoutine(fromWeaponToWeaponWhenPick(slot, wpID, number));
    }

    /// <summary>A bot's random weapon: a class index from 4 to 8.</summary>
    public void SpawnRandomWeapon()
    {
        var n = World.Random.Range(FirstBotWeapon, LastBotWeapon + 1);
        MSG_WeaponPicked(wp.wConf[n].name, n);
    }

    /// <summary>Moves to the next occupied slot: pistol, rifle 1, rifle 2, back to the pistol.</summary>
    public void SwitchToNextWeapon()
    {
        var next = weaponNumber switch
        {
            PistolSlot when rifle1_ID >= 0 => Rifle1Slot,
            PistolSlot when rifle2_ID >= 0 => Rifle2Slot,
            PistolSlot => -1,
            Rifle1Slot when rifle2_ID >= 0 => Rifle2Slot,
            _ => PistolSlot,
        };
        if (next >= 0)
        {
            StartSequence(weaponNumber, next);
        }

        pm?.weaponSlot = weaponNumber;
    }

    /// <summary>Points the character's left hand at the "LHandIK" child of <paramref name="t"/>, or frees it for none.</summary>
    public void SetWeaponIKTarget(Entity? t)
    {
        pm?.LHandIK_Weapon = t?.Find(LeftHandTargetName);
    }

    public IEnumerator<Wait> fromPistolToPistol() => Switching(PistolSlot, PistolSlot);

    public IEnumerator<Wait> fromPistolToRifle1() => Switching(PistolSlot, Rifle1Slot);

    public IEnumerator<Wait> fromPistolToRifle2() => Switching(PistolSlot, Rifle2Slot);

    public IEnumerator<Wait> fromRifle1ToPistol() => Switching(Rifle1Slot, PistolSlot);

    public IEnumerator<Wait> fromRifle1ToRifle2() => Switching(Rifle1Slot, Rifle2Slot);

    public IEnumerator<Wait> fromRifle2ToRifle1() => Switching(Rifle2Slot, Rifle1Slot);

    public IEnumerator<Wait> fromRifle2ToPistol() => Switching(Rifle2Slot, PistolSlot);

    /// <summary>
    /// A picked-up weapon enters <paramref name="slot"/>, displacing class <paramref name="wpID"/> (or -1). Another
    /// slot than the one in hand: the ordinary switch to it. The slot in hand: the switch trigger, the two weapon
    /// entities swapped 0.7 s later, the left hand on the new grip 0.3 s after that.
    /// </summary>
    public IEnumerator<Wait> fromWeaponToWeaponWhenPick(int slot, int wpID, int newID)
    {
        if (slot != weaponNumber)
        {
            StartSequence(weaponNumber, slot);
            pm?.weaponSlot = weaponNumber;
            yield break;
        }

        animatorObj?.SetTrigger(PlayerParameters.SwitchWeapon);
        SetWeaponIKTarget(null);
        yield return Wait.Seconds(FromRifleDelay);

        WeaponAt(wpID)?.SetActive(false);
        WeaponAt(newID)?.SetActive(true);
        animatorObj?.SetFloat(PlayerParameters.WeaponNumber, slot);
        yield return Wait.Seconds(PickGripDelay);

        SetWeaponIKTarget(WeaponAt(newID));
        pm?.weaponSlot = weaponNumber;
    }

    protected override void OnStart()
    {
        StartUp();
        if (!IsOwner)
        {
            return;
        }

        wp = LoadWeaponsClass(World.Get<PreferencesStore>(), Log, wp);
        EquipFromTable();
        m_NetView?.CallBuffered(nameof(RPC_SetWeapons), CallTarget.Others, getWeaponsB64(wp));
        if (zInput?.isAI == true)
        {
            SpawnRandomWeapon();
        }
    }

    /// <summary>True for a remote call about this character from its owner; logs and refuses one from anyone else.</summary>
    public bool SentByOwner(string call)
    {
        if (!World.TryGet<RoomService>(out var rooms) || m_NetView is not { } view || rooms.CallSender == view.OwnerActor)
        {
            return true;
        }

        Log.Warning($"{call} from player {rooms.CallSender}, not the owner {view.OwnerActor}, dropped");
        return false;
    }

    /// <summary>Finds the character's net view, input, animation controller and movement.</summary>
    private void StartUp()
    {
        m_NetView ??= GetComponent<NetView>();
        zInput ??= GetComponent<ZPlayerInput>();
        animatorObj ??= Entity.GetComponentInChildren<AnimationController>(includeInactive: true);
        pm ??= GetComponent<PlayerMovement>();
    }

    /// <summary>
    /// Fills the slots from the table (a later equipped class wins its slot; a rifle slot the table leaves empty is
    /// empty), hides every weapon, raises the pistol.
    /// </summary>
    private void EquipFromTable()
    {
        rifle1_ID = -1;
        rifle2_ID = -1;
        for (var i = 0; i < weapons.Count; i++)
        {
            ParseWeapon(i);
        }

        foreach (var weapon in weapons)
        {
            weapon.SetActive(false);
        }

        StartRoutine(fromPistolToPistol());
    }

    private void StartSequence(int from, int to)
    {
        Func<IEnumerator<Wait>>? sequence = (from, to) switch
        {
            (PistolSlot, Rifle1Slot) => fromPistolToRifle1,
            (PistolSlot, Rifle2Slot) => fromPistolToRifle2,
            (Rifle1Slot, PistolSlot) => fromRifle1ToPistol,
            (Rifle1Slot, Rifle2Slot) => fromRifle1ToRifle2,
            (Rifle2Slot, Rifle1Slot) => fromRifle2ToRifle1,
            (Rifle2Slot, PistolSlot) => fromRifle2ToPistol,
            _ => null,
        };
        if (sequence is not null)
        {
            StartRoutine(sequence());
        }
    }

    /// <summary>
    /// The switch from slot <paramref name="from"/> to slot <paramref name="to"/>: trigger and free left hand at once;
    /// after the first delay the weapon entities swap; after 0.7 s more the left hand takes the new grip and the
    /// character learns the new weapon's code. From the pistol to an empty rifle slot nothing happens.
    /// </summary>
    private IEnumerator<Wait> Switching(int from, int to)
    {
        if (from == PistolSlot && to != PistolSlot && IdIn(to) < 0)
        {
            yield break;
        }

        weaponNumber = to;
        animatorObj?.SetTrigger(PlayerParameters.SwitchWeapon);
        SetWeaponIKTarget(null);
        yield return Wait.Seconds(from == PistolSlot ? FromPistolDelay : FromRifleDelay);

        if (from == Rifle2Slot && to == PistolSlot)
        {
            WeaponIn(Rifle1Slot)?.SetActive(false);
        }

        WeaponIn(from)?.SetActive(false);
        WeaponIn(to)?.SetActive(true);
        animatorObj?.SetFloat(PlayerParameters.WeaponNumber, to);
        yield return Wait.Seconds(FromRifleDelay);

        SetWeaponIKTarget(WeaponIn(to));
        pm?.weaponType = WeaponTypeInHand();
    }

    /// <summary>The code of the gun on the active weapon entities; 666 when the one in hand has no gun.</summary>
    private int WeaponTypeInHand()
    {
        foreach (var weapon in weapons)
        {
            if (weapon.ActiveSelf && weapon.GetComponent<GunShootingBase>() is { } gun)
            {
                return gun.weaponType;
            }
        }

        return NoGunWeaponType;
    }

    private int IdIn(int slot) => slot switch
    {
        PistolSlot => pistol_ID,
        Rifle1Slot => rifle1_ID,
        Rifle2Slot => rifle2_ID,
        _ => -1,
    };

    private Entity? WeaponIn(int slot) => WeaponAt(IdIn(slot));

    private Entity? WeaponAt(int id) => id >= 0 && id < weapons.Count ? weapons[id] : null;
}
