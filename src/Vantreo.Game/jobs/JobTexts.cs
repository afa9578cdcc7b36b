/*
 * Builds the rich-text strings a running job shows, from nothing but the job kind and its
 * counters. Hud is keyed by the checkpoint now being headed for, CheckpointMessage by the one just
 * reached, so the two must agree on where a route changes its goal. No state is kept, and an
 * unlisted kind gets null from Hud but an empty string from CheckpointMessage.
 */
namespace Vantreo.Game;

/// <summary>The job's HUD line and checkpoint messages by kind.</summary>
public static class JobTexts
{
    /// <summary>The HUD line of a running job; null for a kind that leaves the line as it was.</summary>
    public static string? Hud(Activities.EventActivity kind, int current, int count, float remaining)
    {
        // Formatted once before the switch because each text ends with it; the null result simply
        // drops it.
        var left = UiUtilities.StringTime(remaining);
        switch (kind)
        {
            case Activities.EventActivity.Courier:
            case Activities.EventActivity.Resupply:
                return "<size=%25>DELIVERY\n<size=%50><color=#DD0031><i><b>" + current + "</color></b>/" + count + "</i>\n<size=%25>" + left;
            case Activities.EventActivity.Aggregate:
                return "<b><color=#DD0031>Deliver the aggregate to the destination.</b></color>\n<size=%25>" + left;
            case Activities.EventActivity.Wood:
                return "<b><color=#DD0031>Deliver the wood to the destination.</b></color>\n<size=%25>" + left;
            case Activities.EventActivity.Fuel:
                return "<b><color=#DD0031>Deliver the fuel to the destination.</b></color>\n<size=%25>" + left;
            case Activities.EventActivity.Tow:
                // Index 0 is the pick-up point, so any later index means the car is already on its
                // way.
                return "<b><color=#DD0031>" + (current == 0 ? "Pick up the car." : "Drive to the garage.") + "</b></color>\n<size=%25>" + left;
            case Activities.EventActivity.Waste:
                // The last checkpoint is the facility, so it is left out of the total. With count
                // 5, current 0 to 3 shows "0/4" to "3/4" and current 4 switches to the delivery
                // text. CheckpointMessage runs before the index advances and so compares with
                // count - 2: reaching index 3 already names the facility.
                return current < count - 1
                    ? "<size=%25>Garbage collected\n<size=%50><color=#DD0031><i><b>" + current + "</color></b>/" + (count - 1) + "</i>\n<size=%25>" + left
                    : "<b><color=#DD0031>Deliver the garbage to the Recycling Facility.</b></color>\n<size=%25>" + left;
            default:
                return null;
        }
    }

    /// <summary>The "Job" dialog's text at a checkpoint before the last, by the index reached (before it advances).</summary>
    public static string CheckpointMessage(Activities.EventActivity kind, int current, int count) => kind switch
    {
        Activities.EventActivity.Courier => "The package was delivered!\nGo to the next location!",
        Activities.EventActivity.Tow => "Transport the car to the garage!",
        Activities.EventActivity.Resupply => "The cargo was delivered!\nGo to the next location!",
        Activities.EventActivity.Waste => current < count - 2 ? "The waste was collected!\nGo to the next point!" : "The waste was collected!\nGo to the Recycling Facility!",
        _ => "",
    };
}
