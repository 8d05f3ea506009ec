using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvelle.Platform.Physics;

/// <summary>
/// Solves a contact between two dynamic bodies stacked one on the other as a support: only the upper body takes the
/// impulse, the lower one acts as if it were fixed. The solver's few iterations cannot stop a falling column of equal
/// masses in one step when its lowest body lands; the boxes above sink into each other and the push-out velocities of
/// all those overlaps add up along the column, throwing its top up almost as fast as it came down. Pushing only the upper
/// body lets the stop travel up the whole column within one step, so nothing overlaps and nothing is thrown.
/// Side contacts (a box shoved against another) keep pushing both bodies. The price: what lands on a dynamic body does
/// not push it down, which matters only when that body is not itself held up (gravity off, or hung on a spring).
/// </summary>
internal static class StackedContacts
{
    /// <summary>A contact counts as stacked while its normal is within about 45° of vertical.</summary>
    const float MinVerticalNormal = 0.7f;

    /// <summary>
    /// Sets the solve mode of every awake contact. Run before each substep, so a contact made by this step's collision
    /// pass (the landing itself) is one-way from its first substep.
    /// </summary>
    public static void Apply(World world)
    {
        var contacts = world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var contact = ref contacts[i];
            ref var first = ref contact.Body1.Data;
            ref var second = ref contact.Body2.Data;
            if (first.MotionType != MotionType.Dynamic || second.MotionType != MotionType.Dynamic) continue;
            contact.ResetMode(LowerBody(ref contact));
        }
    }

    /// <summary>The solve flags of the lower body of a stacked pair, or none for a side contact.</summary>
    static ContactData.SolveMode LowerBody(ref ContactData contact)
    {
        if ((contact.UsageMask & ContactData.MaskContactAll) == 0) return ContactData.SolveMode.None;
        float up = FirstNormal(ref contact).Y;
        // A positive impulse pushes the second body along the normal: a normal pointing up puts the second body on top.
        if (up >= MinVerticalNormal) return ContactData.SolveMode.FullBody1;
        if (up <= -MinVerticalNormal) return ContactData.SolveMode.FullBody2;
        return ContactData.SolveMode.None;
    }

    static JVector FirstNormal(ref ContactData contact)
    {
        uint mask = contact.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) return contact.Contact0.Normal;
        if ((mask & ContactData.MaskContact1) != 0) return contact.Contact1.Normal;
        if ((mask & ContactData.MaskContact2) != 0) return contact.Contact2.Normal;
        return contact.Contact3.Normal;
    }
}
