/// <summary>Grows a new apple from the template on each empty branch, so the apple station never runs out.</summary>
public sealed class AppleOrchard : Behaviour
{
    [Authored] private GameObject? _appleTemplate;
    [Authored] private List<Transform> _branches = new();
    [NonSerialized] private AppleStateManager?[] _apples = [];

    /// <inheritdoc />
    protected override void Start() => _apples = new AppleStateManager?[_branches.Count];

    /// <inheritdoc />
    protected override void Update()
    {
        if (_appleTemplate is null) return;
        for (var i = 0; i < _apples.Length; i++)
        {
            if (_apples[i].IsAlive() || !_branches[i].IsAlive()) continue;
            var apple = EngineObject.Instantiate(_appleTemplate, _branches[i].Position, Quaternion.Identity);
            apple.SetActive(true);
            _apples[i] = apple.GetComponent<AppleStateManager>();
        }
    }
}
