using System.Globalization;

namespace Tarn.Tests.Support;

/// <summary>Level files for tests, written as the designers write them.</summary>
public static class TestLevels
{
    /// <summary>
    /// A level on ground from -20 to <paramref name="groundTo"/>, the runner at 0, the goal at <paramref name="goal"/>,
    /// with an optional board (rows top first).
    /// </summary>
    public static string Open(float goal = 40f, string? rows = null, float boardX = 4f, float groundTo = 60f)
    {
        var board = string.Empty;
        if (rows is not null)
        {
            var quoted = string.Join(", ", rows.Split('\n').Select(r => r.Trim()).Where(r => r.Length > 0).Select(r => $"\"{r}\""));
            board = $$"""
                "boards": [ { "x": {{F(boardX)}}, "y": 0, "rows": [ {{quoted}} ] } ],
                """;
        }

        return $$"""
            { "name": "Test", "ground": [ { "from": -20, "to": {{F(groundTo)}} } ],
              {{board}}
              "runner": { "x": 0 }, "goal": { "x": {{F(goal)}} } }
            """;
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
