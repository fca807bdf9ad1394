/*
 * Keeps a rolling text record of the player's posture and contacts, and writes it to standard
 * error when the player tips over with no recent hit. Frame is meant to run once after each engine
 * frame: it finds the player, hangs a Touches on every body part, samples the state on every sixth
 * call and then tests the tilt. A hit event supplies the time of the last hit, which decides
 * whether a fall is reported.
 */
namespace Tumbleyard.Bench;

using System.Globalization;
using System.Numerics;
using System.Text;
using Tumbleyard.Game.App;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

// FALL_TRACE: the two seconds before each fall of the player that came without a hit, a line each tenth of a second.
public static partial class BalanceBench
{
    /// <summary>Notes what the limb it sits on touches, other than the ground and its own body.</summary>
    sealed class Touches : Component
    {
        public readonly HashSet<string> now = new(StringComparer.Ordinal);

        public override void OnCollisionEnter(Collision c)
        {
            // Parts of one body share a root, so limbs knocking against each other are left out.
            if (c.transform.root == transform.root) return;
            now.Add(c.transform.root.name + "." + c.sceneObject.name);
        }

        /// <summary>
        /// Must build the same root.object text as the enter handler, or the entry would stay in
        /// the set.
        /// </summary>
        public override void OnCollisionExit(Collision c) => now.Remove(c.transform.root.name + "." + c.sceneObject.name);
    }

    sealed class FallTrace
    {
        readonly Queue<string> lines = new();
        CharacterThinker? player;
        readonly List<(string limb, Touches t)> touches = new();
        /// <summary>
        /// Start values far enough off that nothing counts as recent before the first hit or
        /// strike: at time 2 the last hit seems 102 s old.
        /// </summary>
        float lastHit = -100f, sinceRelease = 99f;
        bool down, wasStriking;
        int frame;

        public FallTrace()
        {
            CharacterThinker.HitApplied += (victim, d, m, hp) => { if (victim.amIMainPlayer) lastHit = Time.time; };
        }

        public void Frame()
        {
            // A destroyed player is looked up again, and the list is emptied first because its
            // components sat on the former body.
            if (player is null || !EngineObject.Alive(player))
            {
                player = SceneObject.FindWithTag(PlayerFighter.Tag)?.GetComponent<CharacterThinker>();
                touches.Clear();
                if (player is null) return;
                foreach (var (n, part) in player.bpHolder!.bodyPartsName) touches.Add((n, part.sceneObject.AddComponent<Touches>()));
            }
            if (!player.isActiveAndEnabled) return;
            var p = player;
            var parts = p.bpHolder!.bodyPartsName;
            var hip = parts["hip"].transform.position;
            float tilt = FighterReport.Tilt(parts["chest"].transform.rotation);
            bool striking = p.windUp || p.attack;
            if (wasStriking && !striking) sinceRelease = 0f;
            wasStriking = striking;
            sinceRelease += Time.deltaTime;
            // Each airborne frame within the window renews the hit time, so a long flight after a
            // hit still ends as a fall with a hit.
            if (p.airborne && Time.time - lastHit <= BalanceMeter.HitFallWindow) lastHit = Time.time;

            // Six frames of 1/60 s make 0.1 s, so the 20 lines kept below span 2 s.
            if (frame++ % 6 == 0)
            {
                var legs = p.legs!;
                var bot = p.GetComponent<PlaytestBot>();
                var sb = new StringBuilder();
                var hv = parts["hip"].bodyPartRb!.velocity;
                sb.Append(CultureInfo.InvariantCulture, $"  {Time.time,7:F2} tilt {tilt,5:F1} hip {hip.Y:F2} v({hv.X:F1},{hv.Y:F1},{hv.Z:F1}) ");
                sb.Append(p.windUp ? "WIND " : p.attack ? "HIT  " : $"+{sinceRelease:F1} ");
                sb.Append(p.currentAttack?.name ?? "-").Append(' ');
                sb.Append(CultureInfo.InvariantCulture, $"walk {(p.walking ? "Y" : "n")} swing {legs.LegIndex}@{legs.LegsCounter:F2} ");
                sb.Append($"feet L{(parts["leftFoot"].partOnGround ? 1 : 0)} R{(parts["rightFoot"].partOnGround ? 1 : 0)} ");
                sb.Append(CultureInfo.InvariantCulture, $"foot y L{parts["leftFoot"].transform.position.Y:F2} R{parts["rightFoot"].transform.position.Y:F2} ");
                sb.Append(CultureInfo.InvariantCulture, $"near {bot?.targetDistance:F2} ");
                foreach (var (n, t) in touches) if (t.now.Count > 0) sb.Append(n).Append('>').Append(string.Join(",", t.now)).Append(' ');
                lines.Enqueue(sb.ToString());
                while (lines.Count > 20) lines.Dequeue();
            }

            // The down flag makes one fall report once; it is cleared only when the tilt drops
            // below UpTilt, not as soon as it is back under DownTilt.
            if (!down && tilt > BalanceMeter.DownTilt)
            {
                down = true;
                if (Time.time - lastHit > BalanceMeter.HitFallWindow)
                {
                    Console.Error.WriteLine($"FALL without a hit at {Time.time:F2}:");
                    foreach (var l in lines) Console.Error.WriteLine(l);
                }
            }
            else if (down && tilt < BalanceMeter.UpTilt) down = false;
        }
    }
}
