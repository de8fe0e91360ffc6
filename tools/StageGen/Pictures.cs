/*
 * Supplies the drawings that StageDesigner.Design turns into picture stages. Design picks one by
 * chapter index, FromPicture makes a brick of each cell that is not ".", and the colour table
 * becomes the legend of the stage file. The data is only read, and the rules on row lengths and
 * letters are kept by the drawings themselves.
 */
namespace Vantorel.Tools.StageGen;

/// <summary>Pixel pictures for picture stages: rows top first, one letter a cell, "." empty; each letter has a colour.</summary>
internal static class Pictures
{
    /// <summary>
    /// The length of the first row sets the grid width, so a longer row below it would index
    /// outside the grid. Each letter drawn needs an entry in Colors, from which the legend is
    /// built. Lowercase "a" to "d" and "+" must not be used as colours: the designer treats them as
    /// triangles and extra balls.
    /// </summary>
    public sealed record Picture(string Name, string[] Rows, Dictionary<char, string> Colors);

    /// <summary>
    /// The order matters: chapter index c takes entry c % 8, so index 8 draws the Heart again, and
    /// moving an entry changes the stages generated. Extra balls go into empty cells of a picture's
    /// lower half, as no picture cell counts as a plain brick.
    /// </summary>
    public static readonly Picture[] All =
    {
        new("Heart", new[]
        {
            ".RR....RR.",
            "RPRR..RRRR",
            "RPRRRRRRRR",
            "RRRRRRRRRR",
            "RRRRRRRRRR",
            ".RRRRRRRR.",
            "..RRRRRR..",
            "...RRRR...",
            "....RR....",
        }, new() { ['R'] = "#E8364F", ['P'] = "#FF9EB1" }),
        new("Mushroom", new[]
        {
            "...RRRR...",
            "..RRWWRR..",
            ".RRWWWWRR.",
            "RRRRRRRRRR",
            "RWWRRRRWWR",
            "RRRRRRRRRR",
            "...SSSS...",
            "...SSSS...",
            "...SSSS...",
            "..SSSSSS..",
        }, new() { ['R'] = "#D9372B", ['W'] = "#FFF4E6", ['S'] = "#E8C9A0" }),
        new("Fish", new[]
        {
            "....BBBB.O",
            "..BBBBBBOO",
            ".BBEBBBBOO",
            "BBBBBBBBO.",
            ".BBBBBBBOO",
            "..BBBBBBOO",
            "....BBBB.O",
        }, new() { ['B'] = "#2F8FE0", ['O'] = "#FF9F1C", ['E'] = "#10243A" }),
        new("Rocket", new[]
        {
            "....RR....",
            "...RRRR...",
            "...GGGG...",
            "...GWWG...",
            "...GWWG...",
            "...GGGG...",
            "..RGGGGR..",
            ".RRGGGGRR.",
            ".R.YYYY.R.",
            "....YY....",
        }, new() { ['R'] = "#E04848", ['G'] = "#C9D1D9", ['W'] = "#58B4FF", ['Y'] = "#FFC83D" }),
        new("Cat", new[]
        {
            "O........O",
            "OO......OO",
            "OOOOOOOOOO",
            "OOKOOOOKOO",
            "OOKOOOOKOO",
            "OOOOPPOOOO",
            "OOOOOOOOOO",
            ".OOOOOOOO.",
            "..OOOOOO..",
        }, new() { ['O'] = "#F4A340", ['K'] = "#2B2118", ['P'] = "#FF8FA8" }),
        new("Tree", new[]
        {
            "....GG....",
            "...GGGG...",
            "..GGDGGG..",
            "...GGGD...",
            "..GDGGGG..",
            ".GGGGDGGG.",
            "...GGGG...",
            ".GGDGGGDG.",
            "GGGGGGGGGG",
            "....TT....",
            "....TT....",
        }, new() { ['G'] = "#4CC36B", ['D'] = "#23874A", ['T'] = "#8A5A33" }),
        new("Star", new[]
        {
            "....YY....",
            "....YY....",
            "...YYYY...",
            "YYYYOOYYYY",
            ".YYOOOOYY.",
            "..YYOOYY..",
            "..YYYYYY..",
            ".YYY..YYY.",
            ".YY....YY.",
            "Y........Y",
        }, new() { ['Y'] = "#FFD93D", ['O'] = "#FF9A3C" }),
        new("Ghost", new[]
        {
            "...WWWW...",
            "..WWWWWW..",
            ".WWKWWKWW.",
            ".WWKWWKWW.",
            ".WWWWWWWW.",
            ".WWWBBWWW.",
            ".WWWWWWWW.",
            ".WWWWWWWW.",
            ".W.WW.WW.W",
        }, new() { ['W'] = "#F2F5FF", ['K'] = "#1B1E2E", ['B'] = "#7AA7FF" }),
    };
}
