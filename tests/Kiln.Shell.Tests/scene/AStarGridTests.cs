using Kiln.Shell.Scene;

namespace Kiln.Shell.Tests.Scene;

public class AStarGridTests
{
    private static readonly GridCell[] Moves = [new(-1, 0), new(0, -1), new(1, 0), new(0, 1)];

    /// <summary>A grid from rows of text, top row first: '#' blocked, a digit a cell of that cost, '.' open.</summary>
    private static AStarGrid Grid(params string[] rows)
    {
        var g = new AStarGrid(rows[0].Length, rows.Length);
        for (int r = 0; r < rows.Length; r++)
        {
            int y = rows.Length - 1 - r;
            for (int x = 0; x < rows[r].Length; x++)
            {
                char c = rows[r][x];
                if (c == '#') g.Block(x, y);
                else if (char.IsDigit(c)) g.SetCost(x, y, c - '0');
            }
        }
        return g;
    }

    public static TheoryData<string[], int[], string> Cases => new()
    {
        // Open ground: of the equal paths, the one whose cells were queued first (right before up, left before down).
        { ["...", "...", "..."], [0, 0, 2, 2], "0,0 1,0 2,0 2,1 2,2" },
        { ["...", "...", "..."], [2, 2, 0, 0], "2,2 1,2 0,2 0,1 0,0" },
        { ["..", ".."], [0, 0, 1, 1], "0,0 1,0 1,1" },
        // A wall makes the path go round.
        { ["...", ".#.", ".#."], [0, 0, 2, 0], "0,0 0,1 0,2 1,2 2,2 2,1 2,0" },
        // A dear cell is avoided when going round is cheaper, taken when it is not.
        { ["...", ".5."], [0, 0, 2, 0], "0,0 0,1 1,1 2,1 2,0" },
        { ["...", ".2."], [0, 0, 2, 0], "0,0 1,0 2,0" },
        // Start equals end; a blocked start does not matter; a blocked or enclosed end gives nothing.
        { ["...", "..."], [1, 1, 1, 1], "1,1" },
        { ["#.."], [0, 0, 2, 0], "0,0 1,0 2,0" },
        { ["..#"], [0, 0, 2, 0], "" },
        { [".#.", "##."], [2, 0, 0, 1], "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Raw_paths_are_exact(string[] rows, int[] ends, string expected)
    {
        var path = new List<GridCell>();
        Grid(rows).FindPath(new GridCell(ends[0], ends[1]), new GridCell(ends[2], ends[3]), Moves, path);
        Assert.Equal(expected, string.Join(" ", path.Select(static c => $"{c.X},{c.Y}")));
    }

    [Fact]
    public void Searches_reuse_their_arrays_and_stay_correct_after_cost_changes()
    {
        var g = Grid("...", "...", "...");
        var path = new List<GridCell>();
        g.FindPath(new(0, 0), new(2, 0), Moves, path);
        Assert.Equal(3, path.Count);
        g.Block(1, 0);
        g.FindPath(new(0, 0), new(2, 0), Moves, path);
        Assert.Equal(5, path.Count);
        g.Unblock(1, 0);
        g.FindPath(new(0, 0), new(2, 0), Moves, path);
        Assert.Equal(3, path.Count);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void Costs_below_one_or_not_a_number_are_refused(float cost)
    {
        var g = new AStarGrid(2, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => g.SetCost(0, 0, cost));
        Assert.Equal(1f, g.GetCost(0, 0));
    }

    [Fact]
    public void Ends_outside_the_grid_are_errors_and_outside_cells_read_as_blocked()
    {
        var g = new AStarGrid(3, 2);
        var path = new List<GridCell>();
        Assert.Throws<ArgumentOutOfRangeException>(() => g.FindPath(new(0, 0), new(3, 0), Moves, path));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.FindPath(new(-1, 0), new(1, 0), Moves, path));
        Assert.True(g.IsBlocked(-1, 0));
        Assert.True(g.IsBlocked(3, 0));
        g.Block(5, 5); // ignored with a log line
        Assert.False(g.IsBlocked(2, 1));
    }
}
