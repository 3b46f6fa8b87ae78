using System.Globalization;
using Engine;
using Engine.UI;

namespace Bench.Combat;

/// <summary>Changes the HUD's twenty texts every frame from a table of ready-made numbers, as a score or a timer
/// would, without building strings per frame.</summary>
public sealed class HudTicker : Component
{
    private static readonly string[] Numbers = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    private int _frame;

    public Text[] Texts { get; set; } = [];

    protected internal override void Update()
    {
        _frame++;
        for (var i = 0; i < Texts.Length; i++) Texts[i].Content = Numbers[(_frame * (i + 1)) % Numbers.Length];
    }
}
