/*
 * Checks how ProblemPanel turns a list of problems into text lines: a title first, then each
 * problem wrapped to the width, with the total number of lines capped. The cases go through one
 * helper that passes a string's length as its measure, so widths below are counts of characters.
 */
using System.Collections.Generic;
using System.Linq;
using Hatchet.Desktop.Levels;
using Xunit;

namespace Hatchet.Game.Tests.Desktop.Levels;

/// <summary>The panel's lines, measured one unit per character.</summary>
public sealed class ProblemPanelTests
{
    private static List<string> Layout(int width, int maxLines, params string[] problems) => ProblemPanel.Layout(problems, s => s.Length, width, maxLines);

    [Fact]
    public void No_problems_no_panel() => Assert.Empty(Layout(40, 10));

    [Fact]
    public void Each_problem_keeps_its_file_and_field_at_the_start_and_wraps_at_spaces_into_indented_lines()
    {
        var lines = Layout(40, 10,
            "level-04.json: waypoints[3].type: must be one of \"jump\", \"walk\", \"stop\", not \"stopp\"",
            "level-07.json: chest: missing");
        // With "must" the first line is 38 wide, and " be" would make it 41. The second, indent
        // included, is 37, and " not" would make it 41.
        Assert.Equal(new[]
        {
            ProblemPanel.Title,
            "level-04.json: waypoints[3].type: must",
            "    be one of \"jump\", \"walk\", \"stop\",",
            "    not \"stopp\"",
            "level-07.json: chest: missing",
        }, lines);
        Assert.All(lines.Skip(1), l => Assert.True(l.Length <= 40, l));
    }

    [Fact]
    public void A_word_wider_than_the_panel_keeps_a_line_of_its_own()
    {
        var lines = Layout(12, 10, "level-04.json: stages[0].enemies[2].position: off");
        // The field is 30 characters and its indent 4, so the line runs to 34 in a panel of 12
        // instead of being cut.
        Assert.Equal(new[] { ProblemPanel.Title, "level-04.json:", "    stages[0].enemies[2].position:", "    off" }, lines);
    }

    [Theory]
    [InlineData(4, "level-04.json: chest: missing")]
    [InlineData(5, "... and 2 more lines")]
    [InlineData(20, "... and 17 more lines")]
    public void Past_the_line_limit_the_last_line_counts_what_was_left_out(int problems, string last)
    {
        // At width 80 each problem takes one line. With 20 problems the title, three problems and
        // the count fill the five lines, leaving out 17.
        var lines = Layout(80, 5, Enumerable.Range(1, problems).Select(i => $"level-{i:00}.json: chest: missing").ToArray());
        Assert.Equal(5, lines.Count);
        Assert.Equal(ProblemPanel.Title, lines[0]);
        Assert.Equal(last, lines[^1]);
    }
}
