/*
 * Checks a parsed level layout and gathers readable messages about what is wrong, rather than
 * stopping at the first problem. Find looks at the location-wide values first and then at each
 * sector, and the helpers append to the one list it returns, with a path such as
 * "sectors[1].props[3]" at the head of a message. LevelLayoutReader.Parse throws when that list is
 * not empty. LevelSceneBuilder relies on this when it indexes coordinate arrays, looks up prop
 * kinds and normalises directions, so a rule loosened here must be matched there.
 */
using System.Globalization;

namespace Sectorfall.Game.Content.Levels;

/// <summary>The checks every level file must pass before a level is built from it.</summary>
internal static class LevelLayoutChecks
{
    public static List<string> Find(LevelLayout layout)
    {
        var problems = new List<string>();
        CheckVector(problems, "sun.direction", layout.Sun.Direction, mustBeNonZero: true);
        CheckColor(problems, "sun.color", layout.Sun.Color);
        CheckColor(problems, "ambient", layout.Ambient);
        CheckVector(problems, "center", layout.Center);
        CheckVector(problems, "playerForward", layout.PlayerForward, mustBeNonZero: true);
        // The comparison is negated so that NaN, which fails every comparison, is refused too. The
        // product catches sizes that are finite alone but overflow together: 1e20 by 1e20 becomes
        // infinity in a float.
        if (layout.Ground.Size is not [var width, var depth] || !(width > 0 && depth > 0) || !float.IsFinite(width * depth))
        {
            problems.Add("ground.size must be two positive numbers (width along X, depth along Z).");
        }

        CheckColor(problems, "ground.color", layout.Ground.Color);
        if (layout.Fog is { } fog)
        {
            CheckColor(problems, "fog.color", fog.Color);
            // Negated for NaN as well. Equal distances are refused: a start of 30 needs an end
            // above 30.
            if (!(fog.Start >= 0 && fog.End > fog.Start))
            {
                problems.Add("fog must start at 0 or more and end after it starts.");
            }
        }

        CheckProps(problems, "props", layout.Props);
        if (layout.Sectors.Length == 0)
        {
            problems.Add("a location needs at least one sector.");
        }

        for (var s = 0; s < layout.Sectors.Length; s++)
        {
            CheckSector(problems, $"sectors[{s.ToString(CultureInfo.InvariantCulture)}]", layout.Sectors[s]);
        }

        return problems;
    }

    private static void CheckSector(List<string> problems, string where, SectorLayout sector)
    {
        if (sector.SpawnPoints.Length == 0)
        {
            problems.Add($"{where} ({sector.Name}) has no spawn point.");
        }

        CheckProps(problems, $"{where}.props", sector.Props);
        CheckPlacements(problems, $"{where}.spawnPoints", sector.SpawnPoints);
        CheckPlacements(problems, $"{where}.loot", sector.Loot);
        for (var i = 0; i < sector.Spawners.Length; i++)
        {
            var spawner = sector.Spawners[i];
            var at = $"{where}.spawners[{i.ToString(CultureInfo.InvariantCulture)}]";
            CheckVector(problems, at, spawner.At);
            // A limit of 0 passes, while a radius of 0 or NaN does not.
            if (spawner.Limit < 0 || !(spawner.ActivationRadius > 0))
            {
                problems.Add($"{at} needs a limit of 0 or more and a positive activation radius.");
            }
        }

        for (var i = 0; i < sector.Limiters.Length; i++)
        {
            var area = sector.Limiters[i];
            var at = $"{where}.limiters[{i.ToString(CultureInfo.InvariantCulture)}]";
            CheckVector(problems, at, area.At);
            CheckSize(problems, at, area.Size);
            if (area.Kind is not ("deadzone" or "proximity"))
            {
                problems.Add($"{at} has kind '{area.Kind}'; it must be \"deadzone\" or \"proximity\".");
            }
        }
    }

    /// <summary>
    /// Serves both spawn points and loot, and looks at the position alone.
    /// </summary>
    private static void CheckPlacements(List<string> problems, string where, PlacementLayout[] placements)
    {
        for (var i = 0; i < placements.Length; i++)
        {
            CheckVector(problems, $"{where}[{i.ToString(CultureInfo.InvariantCulture)}]", placements[i].At);
        }
    }

    private static void CheckProps(List<string> problems, string where, PropLayout[] props)
    {
        for (var i = 0; i < props.Length; i++)
        {
            var prop = props[i];
            var at = $"{where}[{i.ToString(CultureInfo.InvariantCulture)}]";
            var kind = PropKinds.Find(prop.Kind);
            if (kind is null)
            {
                problems.Add($"{at} has unknown kind '{prop.Kind}'.");
                // The remaining checks depend on the kind, so an unknown one ends the checks for
                // this prop; the next prop is still checked.
                continue;
            }

            CheckVector(problems, at, prop.At);
            if (kind.RunsBetweenPoints)
            {
                // The builder takes length, turn and centre from the line between "at" and "to",
                // so it reads "to" without a null test for these kinds.
                if (prop.To is null)
                {
                    problems.Add($"{at} ({prop.Kind}) needs \"to\": it runs between two points.");
                }
                else
                {
                    CheckVector(problems, $"{at}.to", prop.To);
                }
            }

            if (prop.Size is not null)
            {
                // A missing size is fine because the kind's default is used. For a piece between
                // two points the builder overwrites the width with the length of the run, so [0,
                // 2, 0.2] passes for such a kind and fails for others.
                CheckSize(problems, at, prop.Size, allowZeroWidth: kind.RunsBetweenPoints);
            }

            if (prop.Color is not null)
            {
                CheckColor(problems, $"{at}.color", prop.Color);
            }

            if (!float.IsFinite(prop.Yaw))
            {
                problems.Add($"{at} has a yaw that is not a number.");
            }
        }
    }

    /// <summary>
    /// The length and finiteness test comes first, so a vector gets one message at most. [0, 0, 0]
    /// is a valid place but not a valid direction: normalising it would divide by zero.
    /// </summary>
    private static void CheckVector(List<string> problems, string where, float[] vector, bool mustBeNonZero = false)
    {
        if (vector.Length != 3 || vector.Any(v => !float.IsFinite(v)))
        {
            problems.Add($"{where} must be three finite numbers.");
        }
        else if (mustBeNonZero && vector.All(v => v == 0))
        {
            problems.Add($"{where} must not be zero.");
        }
    }

    private static void CheckSize(List<string> problems, string where, float[] size, bool allowZeroWidth = false)
    {
        // A negative width is refused even where zero is allowed, since the test over the whole
        // array comes first. Height and depth must be above zero in either case.
        if (size.Length != 3 || size.Any(v => !float.IsFinite(v) || v < 0) || (!allowZeroWidth && size[0] <= 0) || size[1] <= 0 || size[2] <= 0)
        {
            problems.Add($"{where} size must be three positive numbers.");
        }
    }

    private static void CheckColor(List<string> problems, string where, string color)
    {
        // Seven characters leave six hex digits after the '#', at most 0xffffff, which fits an
        // int. LevelColors.Parse later skips the first character and parses the rest without a
        // fallback.
        if (color.Length != 7 || color[0] != '#' || !int.TryParse(color.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
        {
            problems.Add($"{where} must be a colour written \"#rrggbb\", not '{color}'.");
        }
    }
}
