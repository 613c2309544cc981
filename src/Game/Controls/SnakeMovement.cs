namespace Game.Controls;

/// <summary>
/// A snake: the head runs forward, turns with the "Horizontal" axis and slides sideways with pointer
/// drags; each body part follows the one before it. Q grows it by a part per frame, W doubles the speed.
/// </summary>
public sealed class SnakeMovement : Behaviour
{
    /// <summary>The chain; the first is the head.</summary>
    [Authored] public List<Transform> bodyParts = new();

    /// <summary>Spacing scale of the chain.</summary>
    [Authored] public float minDistance = 0.25f;

    /// <summary>Chain length after the first frame.</summary>
    [Authored] public int beginSize;

    /// <summary>Head speed.</summary>
    [Authored] public float speed = 1f;

    /// <summary>Head turning speed, degrees per second.</summary>
    [Authored] public float rotationSpeed = 50f;

    /// <summary>Instantiated for each new body part.</summary>
    [Authored] public GameObject? bodytemplates;

    /// <summary>Last computed distance between neighbours.</summary>
    [NonSerialized] public float dis;

    /// <summary>The part being updated.</summary>
    [NonSerialized] public Transform? curBodyPart;

    /// <summary>The part before it.</summary>
    [NonSerialized] public Transform? PrevBodyPart;

    [Authored] private MouseInputController? _MouseInputController;
    [NonSerialized] private Vector3 _prev;

    /// <inheritdoc />
    protected override void Start()
    {
        // Only moves: the reference is the last move's position, also across drags (it starts at zero).
        if (_MouseInputController is not null) _MouseInputController.MouseMoveEvent += HandleMove;
        for (var i = 0; i < beginSize - 1; i++) AddBodyPart();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_MouseInputController is not null) _MouseInputController.MouseMoveEvent -= HandleMove;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        Move();
        if (Input.GetKey(KeyCode.Q)) AddBodyPart();
    }

    /// <summary>Advances the head and pulls every part after its leader.</summary>
    public void Move()
    {
        if (bodyParts.Count == 0 || !bodyParts[0].IsAlive()) return;
        var head = bodyParts[0];
        var s = speed;
        if (Input.GetKey(KeyCode.W)) s *= 2f;
        head.Translate(head.Forward * (s * Time.SmoothDeltaTime), Space.World);
        var axis = Input.GetAxis("Horizontal");
        if (axis != 0f) head.Rotate(Vector3.UnitY, rotationSpeed * Time.DeltaTime * axis, Space.Self);
        for (var i = 1; i < bodyParts.Count; i++)
        {
            curBodyPart = bodyParts[i];
            PrevBodyPart = bodyParts[i - 1];
            dis = Vector3.Distance(PrevBodyPart.Position, curBodyPart.Position);
            var t = minDistance > 0f ? MathF.Min(s * Time.DeltaTime * dis / minDistance, 0.5f) : 0.5f;
            var goal = new Vector3(PrevBodyPart.Position.X, head.Position.Y, PrevBodyPart.Position.Z);
            curBodyPart.Position = VectorSlerp(curBodyPart.Position, goal, t);
            curBodyPart.Rotation = Rotation.Slerp(curBodyPart.Rotation, PrevBodyPart.Rotation, t);
        }
    }

    /// <summary>Adds a part at the tail, in the tail's pose.</summary>
    public void AddBodyPart()
    {
        if (bodytemplates is null || bodyParts.Count == 0) return;
        var last = bodyParts[^1];
        var part = EngineObject.Instantiate(bodytemplates, last.Position, last.Rotation);
        part.Transform.SetParent(Transform, worldPositionStays: true);
        part.SetActive(true);
        bodyParts.Add(part.Transform);
    }

    private void HandleMove(Vector3 p)
    {
        if (bodyParts.Count == 0 || !bodyParts[0].IsAlive()) return;
        var head = bodyParts[0];
        head.Position += new Vector3(_prev.X - p.X, 0f, 0f);
        _prev = p;
    }

    /// <summary>Turns a toward b about the origin by the share t of the angle between them, the length moving linearly.</summary>
    private static Vector3 VectorSlerp(Vector3 a, Vector3 b, float t)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        var dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        var angle = MathF.Acos(dot) * t;
        var axis = Vector3.Cross(da, db);
        Vector3 direction;
        if (axis.LengthSquared() < 1e-12f) return dot > 0f ? da * (la + (lb - la) * t) : Vector3.Lerp(a, b, t);
        else direction = Vector3.Transform(da, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
        return direction * (la + (lb - la) * t);
    }
}
