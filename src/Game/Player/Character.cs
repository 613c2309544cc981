/*
 * Update turns the object about the world's vertical axis and, without _useRigidbody, moves it
 * too; with the flag set, FixedUpdate drives the body that Start fetched, along the facing Update
 * left.
 */
namespace Game.Player;

/// <summary>A keyboard test controller: the arrow keys turn the object and move it along its facing, with or without a body.</summary>
public sealed class Character : Behaviour
{
    [Authored] private float _moveSpeed = 5f;
    [Authored] private float _rotateSpeed = 120f;
    [Authored] private bool _useRigidbody;
    [NonSerialized] private Rigidbody? _rigidbody;

    protected override void Start() => _rigidbody = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (Input.GetKey(KeyCode.RightArrow)) Transform.Rotate(new Vector3(0f, _rotateSpeed * Time.DeltaTime, 0f), Space.World);
        if (Input.GetKey(KeyCode.LeftArrow)) Transform.Rotate(new Vector3(0f, -_rotateSpeed * Time.DeltaTime, 0f), Space.World);
        if (_useRigidbody) return;
        // Up wins when both arrows are held, whereas left and right together cancel out because
        // both turns are applied.
        var direction = Input.GetKey(KeyCode.UpArrow) ? 1f : Input.GetKey(KeyCode.DownArrow) ? -1f : 0f;
        if (direction != 0f) Transform.Translate(Transform.Forward * (direction * _moveSpeed * Time.DeltaTime), Space.World);
    }

    protected override void FixedUpdate()
    {
        if (!_useRigidbody || _rigidbody is null) return;
        var direction = Input.GetKey(KeyCode.UpArrow) ? 1f : Input.GetKey(KeyCode.DownArrow) ? -1f : 0f;
        if (direction == 0f)
        {
            _rigidbody.Velocity = Vector3.Zero;
            return;
        }
        var desired = Transform.Forward * (direction * _moveSpeed);
        // Dividing the velocity error by the time step gives the push that closes it in one step
        // for unit mass: wanted 5, current 3, step 0.02 gives 2 / 0.02 = 100.
        _rigidbody.AddForce((desired - _rigidbody.Velocity) / Time.DeltaTime);
    }
}
