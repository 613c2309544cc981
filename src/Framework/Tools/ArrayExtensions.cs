namespace KiruGames.Tools;

/// <summary>Two-dimensional array helpers.</summary>
public static class ArrayExtensions
{
    /// <summary>Row-major: rows from 0, and within a row columns from 0.</summary>
    public static void IterateGrid<T>(this T[,] grid, Action<T> callback)
    {
        var rows = grid.GetLength(0);
        var columns = grid.GetLength(1);
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++) callback(grid[row, column]);
        }
    }

    /// <summary>Row-major, with the row and column of each element.</summary>
    public static void IterateGrid<T>(this T[,] grid, Action<T, int, int> callback)
    {
        var rows = grid.GetLength(0);
        var columns = grid.GetLength(1);
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++) callback(grid[row, column], row, column);
        }
    }
}
