namespace FlockDash.Game.Level;

/// <summary>An item of a weighted list: its share of the draw.</summary>
public interface IWeighting
{
    int GetWeighting();
}

/// <summary>
/// Weighted index draws. A draw r is taken between 0 and the total, and the first index whose
/// running weight sum is strictly greater than r wins; -1 when none is (an all-zero row, an empty
/// list, or a float draw landing exactly on the total).
/// </summary>
public static class RandomRoulette
{
    /// <summary>r is a float from [0, total], both ends included.</summary>
    public static int RandomIndex(float[]? weights, float total)
    {
        if (weights == null || weights.Length == 0) return -1;
        return IndexAt(weights, Random.Range(0f, total));
    }

    /// <summary>r is an integer from 0 inclusive to total exclusive.</summary>
    public static int RandomIndex(int[]? weights, int total)
    {
        if (weights == null || weights.Length == 0) return -1;
        return IndexAt(weights, Random.Range(0, total));
    }

    /// <summary>r is an integer from 0 inclusive to total exclusive; absent items weigh nothing.</summary>
    public static int RandomIndex<T>(IReadOnlyList<T>? items, int total) where T : IWeighting?
    {
        if (items == null || items.Count == 0) return -1;
        return IndexAt(items, Random.Range(0, total));
    }

    internal static int IndexAt(float[] weights, float r)
    {
        float sum = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            sum += weights[i];
            if (sum > r) return i;
        }
        return -1;
    }

    internal static int IndexAt(int[] weights, int r)
    {
        int sum = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            sum += weights[i];
            if (sum > r) return i;
        }
        return -1;
    }

    internal static int IndexAt<T>(IReadOnlyList<T> items, int r) where T : IWeighting?
    {
        int sum = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == null) continue;
            sum += item.GetWeighting();
            if (sum > r) return i;
        }
        return -1;
    }
}
