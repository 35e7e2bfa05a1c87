namespace Engine.Collision;

/// <summary>
/// Hands out the slots of a table of entries that never moves its entries: a freed slot first, else the next one
/// never used, the table doubling when full. The physics worlds and the render index keep their entries so.
/// </summary>
internal static class Slots
{
    public static int Take<T>(ref T[] entries, Stack<int> free, ref int highWater)
    {
        if (free.Count > 0)
        {
            return free.Pop();
        }

        if (highWater == entries.Length)
        {
            Array.Resize(ref entries, Math.Max(4, entries.Length * 2));
        }

        return highWater++;
    }
}
