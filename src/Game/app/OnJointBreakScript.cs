namespace Tumbleyard.Game.App;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// One piece of a wooden prop. It cracks audibly and marks itself broken when one of its joints breaks; with
/// <see cref="nonJointOnCollisionEffect"/> a fighter's chest, hip or head slamming into it cracks it too (once per contact).
/// A piece tagged as a practice target is also marked broken, and the strike judged a hit, when the main player's strike
/// touches it. Nothing clears <see cref="jointBroken"/>.
/// </summary>
public sealed class OnJointBreakScript : Component
{
    public const string TutorialTargetTag = "tutorialTarget";
    /// <summary>The crack, then one of this many breaking sounds (names end in 1 to this).</summary>
    public const string CrackSound = "WoodCrack1", BreakSound = "WoodBreak";
    public const int BreakSounds = 5;

    bool once;
#pragma warning disable IDE0052 // taken as the piece is set up, as authored; not used further
    RigidBody? myRB;
#pragma warning restore IDE0052
    public bool nonJointOnCollisionEffect;
    public CallbackList onJointBreak = new();
    public bool jointBroken;
    /// <summary>Raised when the main player's strike touches a practice target: the striker.</summary>
    public static event Action<CharacterThinker>? TargetStruck;

    int cracks;
    /// <summary>How many times the piece has cracked (played its crack and a breaking sound).</summary>
    public int Cracks => cracks;

    public override void Start() => myRB = GetComponent<RigidBody>();

    public override void OnJointBreak(float breakForce)
    {
        Crack();
        jointBroken = true;
        onJointBreak.Invoke();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.sceneObject;
        var otherRoot = other.transform.root;
        var thinker = otherRoot.GetComponent<CharacterThinker>();
        if (thinker is null || otherRoot.GetComponent<CharacterHealth>() is null) return; // only fighters matter

        if (tag.Contains(TutorialTargetTag, StringComparison.Ordinal) && thinker.amIMainPlayer && thinker.attack)
        {
            thinker.youHitMe = thinker.hitLanded = true; // striking the practice target is a strike that did its work
            jointBroken = true;
            TargetStruck?.Invoke(thinker);
        }
        if (!nonJointOnCollisionEffect) return;
        if (ReferenceEquals(otherRoot, transform.root) || once) return;
        once = true;
        var n = other.name;
        if (n.Contains("chest", StringComparison.Ordinal) || n.Contains("hip", StringComparison.Ordinal) || n.Contains("head", StringComparison.Ordinal))
            Crack();
    }

    public override void OnCollisionExit(Collision collision)
    {
        if (!ReferenceEquals(collision.sceneObject.transform.root, transform.root) && once) once = false;
    }

    void Crack()
    {
        cracks++;
        var audio = AudioManager.instance;
        if (!Alive(audio))
        {
            Log.Warning($"OnJointBreakScript on '{name}': no audio manager to crack with");
            return;
        }
        audio.Play(CrackSound);
        audio.Play(BreakSound + GameRandom.Range(1, BreakSounds + 1));
    }
}
