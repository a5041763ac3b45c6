using System.Globalization;

/// <summary>
/// Writes the stored form of a saved-state tree into a buffer kept between saves: exactly the text the
/// general JSON serializer gives for it (one line, members in declaration order, floats as "1.0"), without
/// the garbage a reflective serializer leaves on every save. The tree's members are written here by hand,
/// so a member added to the tree must be added here too (a test compares both texts on varied trees).
/// Main thread (one buffer).
/// </summary>
internal sealed class SaveText
{
    private char[] buffer = new char[1024];
    private int length;

    /// <summary>The text written by the last <see cref="Write"/>.</summary>
    public ReadOnlySpan<char> Text => buffer.AsSpan(0, length);

    public void Write(SaveLoadData data)
    {
        length = 0;
        Put("{\"Game\":");
        Game(data.Game);
        Put(",\"Settings\":");
        if (data.Settings is not { } s) Put("null");
        else
        {
            Put("{\"SoundEnabled\":"); Value(s.SoundEnabled);
            Put(",\"VibrationEnabled\":"); Value(s.VibrationEnabled);
            Put("}");
        }
        Put("}");
    }

    private void Game(GameData? g)
    {
        if (g is null)
        {
            Put("null");
            return;
        }
        Put("{\"Level\":"); Value(g.Level);
        Put(",\"Coins\":"); Value(g.Coins);
        Put(",\"IncomeLevel\":"); Value(g.IncomeLevel);
        Put(",\"Income\":"); Value(g.Income);
        Put(",\"CutterCount\":"); Value(g.CutterCount);
        Put(",\"CutterCounts\":"); Values(g.CutterCounts);
        Put(",\"CuttersLevel\":");
        if (g.CuttersLevel is not { } rows) Put("null");
        else
        {
            Put("[");
            for (int i = 0; i < rows.Length; i++)
            {
                if (i > 0) Put(",");
                Values(rows[i]);
            }
            Put("]");
        }
        Put(",\"MergeCount\":"); Value(g.MergeCount);
        Put(",\"MergeCounts\":"); Values(g.MergeCounts);
        Put(",\"SpeedCount\":"); Value(g.SpeedCount);
        Put(",\"LocationLevel\":"); Value(g.LocationLevel);
        Put(",\"TapTutorial\":"); Value(g.TapTutorial);
        Put("}");
    }

    private void Values(StoredValue<int>[]? cells)
    {
        if (cells is null)
        {
            Put("null");
            return;
        }
        Put("[");
        for (int i = 0; i < cells.Length; i++)
        {
            if (i > 0) Put(",");
            Value(cells[i]);
        }
        Put("]");
    }

    private void Value(StoredValue<int>? cell)
    {
        if (cell is null) { Put("null"); return; }
        Put("{\"Value\":");
        int v = cell.Value;
        Ensure(11);
        v.TryFormat(buffer.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
        Put("}");
    }

    private void Value(StoredValue<bool>? cell)
    {
        if (cell is null) { Put("null"); return; }
        Put(cell.Value ? "{\"Value\":true}" : "{\"Value\":false}");
    }

    private void Value(StoredValue<float>? cell)
    {
        if (cell is null) { Put("null"); return; }
        Put("{\"Value\":");
        float v = cell.Value;
        if (float.IsNaN(v)) Put("\"NaN\"");
        else if (float.IsPositiveInfinity(v)) Put("\"Infinity\"");
        else if (float.IsNegativeInfinity(v)) Put("\"-Infinity\"");
        else
        {
            Ensure(32);
            var at = buffer.AsSpan(length);
            v.TryFormat(at, out int n, "R", CultureInfo.InvariantCulture);
            length += n;
            // Whole numbers keep a decimal place, as the stored form always had.
            if (at[..n].IndexOfAny('.', 'E', 'e') < 0) Put(".0");
        }
        Put("}");
    }

    private void Put(string s)
    {
        Ensure(s.Length);
        s.CopyTo(buffer.AsSpan(length));
        length += s.Length;
    }

    private void Ensure(int more)
    {
        if (length + more <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + more));
    }
}
