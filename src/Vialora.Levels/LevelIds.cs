using System.Text;
using System.Text.Json;

namespace Vialora.Levels;

/// <summary>
/// The flat level form: 4 ids per tube in screen order, each tube listed from its top slot down, 0 = empty slot.
/// Boards elsewhere are tubes of colour ids listed bottom first.
/// </summary>
public static class LevelIds
{
    public const int Capacity = 4;

    /// <summary>Turns flat ids into tubes (bottom first). A trailing partial group of fewer than 4 ids is ignored.</summary>
    public static int[][] Decode(ReadOnlySpan<int> ids)
    {
        var tubes = new int[ids.Length / Capacity][];
        for (var t = 0; t < tubes.Length; t++)
        {
            var run = ids.Slice(t * Capacity, Capacity);
            var p = 0;
            while (p < Capacity && run[p] == 0)
            {
                p++;
            }

            // Everything below the first filled slot counts, so a stray 0 under a colour stays in the tube as colour 0.
            var tube = new int[Capacity - p];
            for (var i = 0; i < tube.Length; i++)
            {
                tube[i] = run[Capacity - 1 - i];
            }

            tubes[t] = tube;
        }

        return tubes;
    }

    /// <summary>Turns tubes (bottom first) into flat ids; <see cref="Decode"/> gives the tubes back.</summary>
    /// <exception cref="ArgumentException">A tube over 4 layers, a negative colour, or colour 0 as a tube's top layer.</exception>
    public static int[] Encode(IReadOnlyList<IReadOnlyList<int>> tubes)
    {
        ArgumentNullException.ThrowIfNull(tubes);
        var ids = new int[tubes.Count * Capacity];
        for (var t = 0; t < tubes.Count; t++)
        {
            var tube = tubes[t];
            if (tube.Count > Capacity)
            {
                throw new ArgumentException($"Tube {t} holds {tube.Count} layers; a tube holds at most {Capacity}.", nameof(tubes));
            }

            for (var i = 0; i < tube.Count; i++)
            {
                // A 0 under a colour decodes back as colour 0, so it round-trips; a 0 on top would read as an empty slot.
                if (tube[i] < 0 || (tube[i] == 0 && i == tube.Count - 1))
                {
                    throw new ArgumentException(
                        tube[i] < 0
                            ? $"Tube {t} holds colour {tube[i]}; colours are not negative."
                            : $"Tube {t} has colour 0 on top, which would read back as an empty slot.",
                        nameof(tubes));
                }

                ids[(t * Capacity) + Capacity - 1 - i] = tube[i];
            }
        }

        return ids;
    }

    /// <summary>Reads the ids of a level file. Only the shape is checked here; see <see cref="FindProblems"/> for the content.</summary>
    /// <exception cref="LevelFormatException">Not JSON, not an object, or "ids" missing or not an array of integers.</exception>
    public static int[] ReadJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new LevelFormatException($"not JSON: {e.Message}", e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new LevelFormatException($"not an object (found {root.ValueKind})");
            }

            if (!root.TryGetProperty("ids", out var array))
            {
                throw new LevelFormatException("\"ids\" missing");
            }

            if (array.ValueKind != JsonValueKind.Array)
            {
                throw new LevelFormatException($"\"ids\" is not an array (found {array.ValueKind})");
            }

            var ids = new int[array.GetArrayLength()];
            var i = 0;
            foreach (var item in array.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out ids[i]))
                {
                    throw new LevelFormatException($"\"ids\"[{i}] is not an integer: {item.GetRawText()}");
                }

                i++;
            }

            return ids;
        }
    }

    /// <summary>Writes the compact file form <c>{"ids":[...]}</c>.</summary>
    public static string WriteJson(ReadOnlySpan<int> ids)
    {
        var text = new StringBuilder(8 + (ids.Length * 3));
        text.Append("{\"ids\":[");
        for (var i = 0; i < ids.Length; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }

            text.Append(ids[i]);
        }

        return text.Append("]}").ToString();
    }

    /// <summary>
    /// Lists what is wrong with the content of a level: negative ids, a length that is not whole tubes,
    /// and colours that can never fill whole tubes. With <paramref name="exactlyFour"/> every colour must
    /// appear exactly 4 times, as in the shipped levels. Empty when there is nothing to report.
    /// </summary>
    public static IReadOnlyList<string> FindProblems(ReadOnlySpan<int> ids, bool exactlyFour)
    {
        var problems = new List<string>();
        for (var i = 0; i < ids.Length; i++)
        {
            if (ids[i] < 0)
            {
                problems.Add($"negative id {ids[i]} at index {i}");
            }
        }

        if (ids.Length % Capacity != 0)
        {
            problems.Add($"length {ids.Length} is not a multiple of {Capacity}");
        }

        var counts = new SortedDictionary<int, int>();
        foreach (var tube in Decode(ids))
        {
            foreach (var colour in tube)
            {
                counts[colour] = counts.GetValueOrDefault(colour) + 1;
            }
        }

        foreach (var (colour, count) in counts)
        {
            // The game treats a 0 under a colour as colour 0; fine for the rules, never in a shipped level.
            if (colour == 0 && exactlyFour)
            {
                problems.Add($"colour 0 inside a tube ({count} layers)");
            }
            else if (exactlyFour ? count != Capacity : count % Capacity != 0)
            {
                problems.Add($"colour {colour} appears {count} times, expected {(exactlyFour ? "exactly 4" : "a multiple of 4")}");
            }
        }

        return problems;
    }
}
