namespace Kestrune.Game.Missions;

/// <summary>A walking figure of a checkpoint scene: hops straight towards its target and reports arrival.</summary>
public sealed class Character : Behaviour
{
    private const float ArriveDistance = 0.1f;
    private const float WalkSpeed = 3f;
    private const float HopPhaseSpeed = 25f;
    private const float HopPhaseWrap = 1500f;

    private Transform? target;

    /// <summary>Touching the player's vehicle counts as arrival (a boarding passenger).</summary>
    public bool collisionActive;

    private float height;
    private float counter;
    private float startHeight;

    /// <summary>The figure has arrived; a new target clears it.</summary>
    public bool ok;

    public Transform? Target
    {
        set
        {
            target = value;
            ok = false;
        }
    }

    protected override void Start() => startHeight = transform.position.Y;

    protected override void Update()
    {
        if (!target.IsAlive())
        {
            return;
        }
        var dt = Time.deltaTime;
        if (counter > HopPhaseWrap)
        {
            counter = 0f;
        }
        counter += dt * HopPhaseSpeed;
        height = (MathF.Sin(counter) + 1f) * 0.5f;

        var position = transform.position;
        var goal = target.position;
        var d = new Vector2(goal.X - position.X, goal.Z - position.Z).Length();
        if (d <= ArriveDistance || ok)
        {
            ok = true;
            return;
        }

        // Never step past the target: at a low frame rate a full step could jump over the arrival circle
        // every frame and the figure would pace back and forth for ever.
        transform.Translate(new Vector3(0f, 0f, MathF.Min(dt * WalkSpeed, d)));
        position = transform.position;
        position.Y = startHeight + height;
        transform.position = position;
        transform.LookAt(new Vector3(goal.X, position.Y, goal.Z));
    }

    protected override void OnTriggerStay(Kestrune.Engine.Physics.Collider other)
    {
        if (collisionActive && other.gameObject.CompareTag("Car"))
        {
            ok = true;
        }
    }
}
