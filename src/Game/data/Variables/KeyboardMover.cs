using Platform;

namespace Variables
{
    /// <summary>Moves its object in its plane with two pairs of keys, at a shared rate.</summary>
    public class KeyboardMover : Component
    {
        /// <summary>A key for each direction of one axis.</summary>
        [Serializable]
        public class MoveAxis
        {
            public KeyCode Positive, Negative;

            public MoveAxis() { }
            public MoveAxis(KeyCode positive, KeyCode negative) { Positive = positive; Negative = negative; }

            public float Value => (Input.GetKey(Positive) ? 1f : 0f) - (Input.GetKey(Negative) ? 1f : 0f);
        }

        public FloatVariable? MoveRate;
        public MoveAxis Horizontal = new(KeyCode.D, KeyCode.A);
        public MoveAxis Vertical = new(KeyCode.W, KeyCode.S);

        public override void Update()
        {
            var move = new Vector3(Horizontal.Value, Vertical.Value, 0f);
            if (move == Vector3.Zero || MoveRate is null) return;
            transform.position += Vector3.Normalize(move) * Time.deltaTime * MoveRate.Value;
        }
    }
}
