/*
 * Sorts the store's int and string pairs once, on construction, so that SameContent can compare
 * two snapshots index by index and StoreFileFormat.Serialize writes the keys in a repeatable
 * order.
 */
namespace TiltRoom.Platform;

/// <summary>The contents of the store at one moment, keys in ordinal order: what one write puts in the file.</summary>
public sealed class StoreSnapshot
{
    /// <summary>
    /// Sorts the caller's arrays in place and keeps them uncopied; the caller must not change them
    /// afterwards, since StoreFileWriter reads them on a pool thread.
    /// </summary>
    public StoreSnapshot(KeyValuePair<string, int>[] ints, KeyValuePair<string, string>[] strings)
    {
        Array.Sort(ints, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        Array.Sort(strings, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        Ints = ints;
        Strings = strings;
    }

    public IReadOnlyList<KeyValuePair<string, int>> Ints { get; }

    public IReadOnlyList<KeyValuePair<string, string>> Strings { get; }

    public bool SameContent(StoreSnapshot other)
    {
        if (Ints.Count != other.Ints.Count || Strings.Count != other.Strings.Count)
        {
            return false;
        }
        // Counts match here and both sides are sorted, so b=2, a=1 equals a=1, b=2, while a=1
        // against c=1 fails at index 0.
        for (var i = 0; i < Ints.Count; i++)
        {
            if (!string.Equals(Ints[i].Key, other.Ints[i].Key, StringComparison.Ordinal) || Ints[i].Value != other.Ints[i].Value)
            {
                return false;
            }
        }
        for (var i = 0; i < Strings.Count; i++)
        {
            if (!string.Equals(Strings[i].Key, other.Strings[i].Key, StringComparison.Ordinal)
                || !string.Equals(Strings[i].Value, other.Strings[i].Value, StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }
}
