/*
 * Makes fifteen shared BodyPart assets through Make when the class is first used, and hands the
 * same instances to every caller. Attack poses and force ratios point at a limb through these
 * fields, so code reads a kind from here and does not create a second asset for it.
 */
namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Platform.Core;

/// <summary>The limb kinds of a fighter: one shared asset per kind, made once for the whole run.</summary>
public static class BodyParts
{
    /// <summary>
    /// Static initialisers run in textual order, so the kinds must stay above All, which would
    /// otherwise collect nulls. A new kind has to be added to All too.
    /// </summary>
    public static readonly BodyPart Hip = Make("Hip");
    public static readonly BodyPart Chest = Make("Chest");
    public static readonly BodyPart Head = Make("Head");
    public static readonly BodyPart LeftUpperArm = Make("LeftUpperArm");
    public static readonly BodyPart LeftForearm = Make("LeftForearm");
    public static readonly BodyPart LeftHand = Make("LeftHand");
    public static readonly BodyPart RightUpperArm = Make("RightUpperArm");
    public static readonly BodyPart RightForearm = Make("RightForearm");
    public static readonly BodyPart RightHand = Make("RightHand");
    public static readonly BodyPart LeftThigh = Make("LeftThigh");
    public static readonly BodyPart LeftLowerLeg = Make("LeftLowerLeg");
    public static readonly BodyPart LeftFoot = Make("LeftFoot");
    public static readonly BodyPart RightThigh = Make("RightThigh");
    public static readonly BodyPart RightLowerLeg = Make("RightLowerLeg");
    public static readonly BodyPart RightFoot = Make("RightFoot");

    /// <summary>Every kind, root first.</summary>
    public static readonly BodyPart[] All =
    [
        Hip, Chest, Head,
        LeftUpperArm, LeftForearm, LeftHand, RightUpperArm, RightForearm, RightHand,
        LeftThigh, LeftLowerLeg, LeftFoot, RightThigh, RightLowerLeg, RightFoot,
    ];

    static BodyPart Make(string label)
    {
        // Only the asset's name carries the prefix: "Hip" gives "BodyPart_Hip", with bodyPartName
        // left as "Hip".
        var p = DataAsset.Create<BodyPart>("BodyPart_" + label);
        p.bodyPartName = label;
        return p;
    }
}
