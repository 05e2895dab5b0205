/*
 * Checks how RichText.Parse splits marked-up text into styled runs and how RichText.Strip removes
 * the tags. Parse cases go through Render, which flattens the runs into one string, so an expected
 * value pins the text, colour, size, boldness and the places where runs split. The cases go from
 * single tags to nesting, then malformed markup, then rich parsing turned off.
 */
using Haul.Engine.UI;

namespace Haul.Engine.Tests;

public class UIRichTextTests
{
    // Each run renders as text|colour|size|b, runs joined by " + "; base style white, 40, regular.
    static string Render(string text, bool rich = true) =>
        string.Join(" + ", RichText.Parse(text, rich, Color.white, 40).Select(r =>
            FormattableString.Invariant($"{r.Text}|{r.Color.ToHtml()}|{r.Size}|{(r.Bold ? "b" : "")}")));

    /// <summary>
    /// A percentage scales the size in force, so 50% of 40 gives 20, while a bare number replaces
    /// it. Three-digit hex doubles its digits (#C00 becomes #CC0000) and a missing alpha becomes
    /// FF.
    /// </summary>
    [Theory]
    [InlineData("plain 文本", "plain 文本|#FFFFFFFF|40|")]
    [InlineData("<color=#FF0000>红</color>色", "红|#FF0000FF|40| + 色|#FFFFFFFF|40|")]
    [InlineData("<color=#00FF0080>a</color>", "a|#00FF0080|40|")]
    [InlineData("<color=#C00>a</color>", "a|#CC0000FF|40|")]
    [InlineData("<color=red>a</color>", "a|#FF0000FF|40|")]
    [InlineData("<COLOR=Blue>a</color>", "a|#0000FFFF|40|")]
    [InlineData("<size=50%>a</size>b", "a|#FFFFFFFF|20| + b|#FFFFFFFF|40|")]
    [InlineData("<size=28>a</size>", "a|#FFFFFFFF|28|")]
    [InlineData("x<b>粗</b>y", "x|#FFFFFFFF|40| + 粗|#FFFFFFFF|40|b + y|#FFFFFFFF|40|")]
    public void SingleTags(string text, string expected) => Assert.Equal(expected, Render(text));

    /// <summary>
    /// Percentages compound: 40 becomes 20, then 10 inside the second tag. A matched tag splits the
    /// run even when the style stays the same, so the doubled bold gives three runs.
    /// </summary>
    [Theory]
    // nesting restores the outer style on each close
    [InlineData("<color=red>a<color=blue>b</color>c</color>",
        "a|#FF0000FF|40| + b|#0000FFFF|40| + c|#FF0000FF|40|")]
    [InlineData("<size=50%><size=50%>a</size>b</size>", "a|#FFFFFFFF|10| + b|#FFFFFFFF|20|")]
    [InlineData("<b><color=red><size=20>a</size></color></b>", "a|#FF0000FF|20|b")]
    [InlineData("<b>a<b>b</b>c</b>", "a|#FFFFFFFF|40|b + b|#FFFFFFFF|40|b + c|#FFFFFFFF|40|b")]
    public void NestedTags(string text, string expected) => Assert.Equal(expected, Render(text));

    /// <summary>
    /// A rejected tag joins the text around it in one run, as "a &lt;b" shows, instead of splitting
    /// it.
    /// </summary>
    [Theory]
    [InlineData("<b>unclosed", "<b>unclosed|#FFFFFFFF|40|")]
    [InlineData("stray</color>", "stray</color>|#FFFFFFFF|40|")]
    [InlineData("<color=nope>a</color>", "<color=nope>a</color>|#FFFFFFFF|40|")]
    [InlineData("<color=#12345>a</color>", "<color=#12345>a</color>|#FFFFFFFF|40|")]
    [InlineData("<size=abc>a</size>", "<size=abc>a</size>|#FFFFFFFF|40|")]
    [InlineData("<size=-5>a</size>", "<size=-5>a</size>|#FFFFFFFF|40|")]
    [InlineData("<i>a</i>", "<i>a</i>|#FFFFFFFF|40|")]
    [InlineData("1 < 2 <b>x</b>", "1 < 2 |#FFFFFFFF|40| + x|#FFFFFFFF|40|b")]
    [InlineData("a <b", "a <b|#FFFFFFFF|40|")]
    // an unclosed outer tag is text; the matched inner pair still styles
    [InlineData("<color=red>a<b>b</b>", "<color=red>a|#FFFFFFFF|40| + b|#FFFFFFFF|40|b")]
    // crossed tags: the pair that closes first wins, the one it cut is text
    [InlineData("<b><color=red>x</b></color>", "<color=red>x|#FFFFFFFF|40|b + </color>|#FFFFFFFF|40|")]
    public void MalformedTagsShowAsText(string text, string expected) => Assert.Equal(expected, Render(text));

    [Theory]
    [InlineData("<color=red>玩家</color>")]
    [InlineData("<b>名字</b><size=300>大</size>")]
    public void PlainModeShowsTagsLiterally(string text) =>
        Assert.Equal(text + "|#FFFFFFFF|40|", Render(text, rich: false));

    /// <summary>
    /// The unknown &lt;x&gt; survives because it counts as text, not as a tag.
    /// </summary>
    [Fact]
    public void StripKeepsOnlyVisibleText() =>
        Assert.Equal("价格 100 <x>", RichText.Strip("<b>价格</b> <color=#FFD700>100</color> <x>"));
}
