namespace Tumbleyard.Game.Character.Body;

using System.Numerics;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// Puts a limb back into its recorded pose relative to its parent whenever it is enabled again,
/// so a character switched off and on starts from its authored pose.
/// </summary>
public class JointFix : Component
{
    Vector3 strtPos;
    ConfigurableJoint? joint;
    Vector3 jointAnchor;
    Quaternion strtRot = Quaternion.Identity;
    bool started;

    public override void Start()
    {
        strtPos = transform.localPosition;
        strtRot = transform.localRotation;
        joint = GetComponent<ConfigurableJoint>();
        if (Alive(joint)) jointAnchor = joint.connectedAnchor;
        started = true;
    }

    public override void OnEnable()
    {
        if (!started) return;
        transform.localPosition = strtPos;
        transform.localRotation = strtRot;
        if (!Alive(joint)) return; // none, or broken off
        joint.connectedAnchor = jointAnchor;
        joint.anchor = Vector3.Zero;
        joint.autoConfigureConnectedAnchor = false;
    }
}
