namespace Game.combat.buffs;

/// <summary>A buff is known by its name: a copy's name is its template's with "(Clone)" after it, and
/// blanks do not count. Compared without making new strings, since buffs are matched on every hit.</summary>
public static class BuffNames
{
    const string CloneMark = "(Clone)";

    public static bool Same(string a, string b)
    {
        int i = 0, j = 0;
        while (true)
        {
            i = Skip(a, i);
            j = Skip(b, j);
            if (i == a.Length || j == b.Length) return i == a.Length && j == b.Length;
            if (a[i] != b[j]) return false;
            i++;
            j++;
        }
    }

    static int Skip(string s, int at)
    {
        while (at < s.Length)
        {
            if (s[at] == ' ') at++;
            else if (string.CompareOrdinal(s, at, CloneMark, 0, CloneMark.Length) == 0) at += CloneMark.Length;
            else break;
        }
        return at;
    }
}
