namespace Corvane.Analytics;

/// <summary>Progression milestones, tracked to Adjust under the member's name.</summary>
public enum EProgressionEvent
{
    D3PROGRESSION_TOP_5 = 3005,
    D3PROGRESSION_TOP_20 = 3020,
    D3PROGRESSION_TOP_50 = 3050,
}
