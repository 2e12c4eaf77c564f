namespace Vanguard.Engine;

/// <summary>
/// Walks its object over the baked walkable surface: plans a path to a destination (or takes a
/// given one), steers along its corners with speed, acceleration and turning limits, slows for the
/// end when <see cref="autoBraking"/>, and stops <see cref="stoppingDistance"/> short of it.
/// The agent moves after Update each frame, on scaled time.
/// <para>
/// With a character controller on the same object the agent moves through the controller's
/// <c>Move</c> (so walls, other characters and bodies still block it) and then takes the position
/// the controller reached; whoever else moves the object (a script's own <c>Move</c>, a warp by
/// hand) is followed too: the agent adopts a transform it did not move itself.
/// </para>
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Turning speed, degrees a second.</summary>
    public float angularSpeed = 120f;
    public float stoppingDistance;
    /// <summary>Kept for the game's set-up: the grid is baked for the radius of its build settings.</summary>
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Height of the object's pivot above the walked surface.</summary>
    public float baseOffset;
    public bool autoBraking = true;
    public bool autoRepath = true;
    public bool autoTraverseOffMeshLink = true;
    public bool updatePosition = true;
    public bool updateRotation = true;
    public bool updateUpAxis = true;
    public int areaMask = NavMesh.AllAreas;
    public int avoidancePriority = 50;
    public int agentTypeID;
    public ObstacleAvoidanceType obstacleAvoidanceType = ObstacleAvoidanceType.HighQualityObstacleAvoidance;

    private NavMeshPath _path = new();
    private bool _hasPath;
    private int _corner;
    private Vector3 _destination;
    private Vector3 _pos;          // on the surface
    private int _node = NavGrid.NoNode;
    private NavGrid? _grid;
    private Vector3 _velocity, _desired;
    private Vector3 _lastWritten;
    private bool _wrote;
    private bool _isStopped;
    // A plan too long for one call runs over the next frames: its result lands here, and the
    // agent keeps walking its old path meanwhile.
    private bool _pending;
    private Vector3 _pendingTarget;
    private NavMeshPath _planned = new();
    internal PlanEnds planEnds;
    internal NavGrid? planGrid;
    internal int planRequest;
    internal bool planQueued;
    internal NavMeshPath plannedPath => _planned;

    // ---- state ----

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool hasPath => _hasPath;
    /// <summary>True while a path asked for by <see cref="SetDestination"/> is still being planned over the coming frames.</summary>
    public bool pathPending => _pending;
    public bool isPathStale => false;
    public NavMeshPathStatus pathStatus => _hasPath || _path.corners.Length > 0 ? _path.status : NavMeshPathStatus.PathInvalid;
    public Vector3 pathEndPosition => _path.corners.Length > 0 ? _path.corners[^1] : _pos;

    /// <summary>A copy of the current path; setting it walks the given one.</summary>
    public NavMeshPath path
    {
        get
        {
            var copy = new NavMeshPath();
            if (_hasPath) copy.CopyFrom(_path);
            return copy;
        }
        set => SetPath(value);
    }

    public bool isStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    public bool isOnNavMesh
    {
        get
        {
            if (!live) return false;
            Place();
            return _node != NavGrid.NoNode;
        }
    }

    public bool isOnOffMeshLink => false;

    public Vector3 velocity
    {
        get => _velocity;
        set => _velocity = new Vector3(value.x, 0f, value.z);
    }

    public Vector3 desiredVelocity => _desired;

    /// <summary>The simulated position (surface plus base offset), which the transform follows when <see cref="updatePosition"/> is on.</summary>
    public Vector3 nextPosition
    {
        get => _pos + Vector3.up * baseOffset;
        set
        {
            Place();
            Adopt(value);
            if (updatePosition) Write(dt: 0f);
        }
    }

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget => _hasPath && _corner < _path.corners.Length ? _path.corners[_corner] : _pos;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            var c = _path.corners;
            if (c.Length == 0) return 0f;
            int i = Math.Min(_corner, c.Length - 1);
            float d = Flat(c[i] - _pos).magnitude;
            for (int k = i + 1; k < c.Length; k++) d += Vector3.Distance(c[k - 1], c[k]);
            return d;
        }
    }

    // ---- commands ----

    /// <summary>Plans a path to <paramref name="target"/> (the nearest reachable point when it cannot be reached).</summary>
    /// <remarks>A short plan is ready when this returns; a long one is <see cref="pathPending"/> for some frames.</remarks>
    public bool SetDestination(Vector3 target)
    {
        if (!Place() || _grid is null) return false;
        if (_hasPath && TryKeepPath(target)) { _pending = false; return true; }
        // Asked again for nearly the point being planned: let that plan go on rather than start over.
        if (_pending && ReferenceEquals(planGrid, _grid) && Flat(target - _pendingTarget).sqrMagnitude <= 4f)
        {
            _destination = target;
            return true;
        }
        _destination = target;
        _pending = false;
        if (!PathPlanner.Request(this, _grid, _pos, target, _path, out bool pending))
        {
            _hasPath = false;
            return false;
        }
        if (pending)
        {
            _pending = true;
            _pendingTarget = target;
            return true;
        }
        StartPath();
        return true;
    }

    /// <summary>A plan that ran over several frames is done: walk it (or, when it found nothing, stop).</summary>
    internal void TakePlan(bool found)
    {
        _pending = false;
        (_path, _planned) = (_planned, _path);
        if (found) StartPath();
        else _hasPath = false;
    }

    /// <summary>The grid was baked again while planning: ask again on the new one.</summary>
    internal void PlanAgain()
    {
        if (!_pending) return;
        _pending = false;
        SetDestination(_pendingTarget);
    }

    /// <summary>A waiting plan is given up (the agent was switched off or destroyed).</summary>
    internal void CancelPlan() => _pending = false;

    public bool SetPath(NavMeshPath newPath)
    {
        if (newPath is null || newPath.corners.Length == 0) { ResetPath(); return false; }
        _pending = false;
        Place();
        _path = new NavMeshPath();
        _path.CopyFrom(newPath);
        _destination = newPath.corners[^1];
        StartPath();
        return true;
    }

    public bool CalculatePath(Vector3 targetPosition, NavMeshPath result)
    {
        result.ClearCorners();
        if (!Place() || _grid is null) return false;
        return NavMesh.Plan(_grid, _pos, targetPosition, result);
    }

    public bool Raycast(Vector3 targetPosition, out NavMeshHit hit)
    {
        Place();
        return NavMesh.Raycast(_pos, targetPosition, out hit, areaMask);
    }

    public void ResetPath()
    {
        _pending = false;
        _hasPath = false;
        _path.ClearCorners();
    }

    public void Stop() => _isStopped = true;
    public void Resume() => _isStopped = false;

    /// <summary>Moves the agent at once to the nearest walkable point; false when there is none near.</summary>
    public bool Warp(Vector3 newPosition)
    {
        if (!live) return false;
        var g = NavMesh.Grid;
        _grid = g;
        int n = g.Sample(newPosition - Vector3.up * baseOffset, MathF.Max(height, 4f * g.cell), -1, out var p, out _);
        if (n == NavGrid.NoNode) return false;
        _node = n;
        _pos = p;
        _velocity = Vector3.zero;
        ResetPath();
        transform.position = _pos + Vector3.up * baseOffset;
        _lastWritten = transform.position;
        _wrote = true;
        return true;
    }

    /// <summary>Moves by an offset, kept on the walkable surface.</summary>
    public void Move(Vector3 offset)
    {
        if (!Place() || _grid is null) return;
        Step(_grid, Flat(offset));
        Write(dt: 0f);
    }

    // ---- the frame ----

    internal void Tick(float dt)
    {
        if (!Place() || _grid is null) return;
        var g = _grid;
        if (_wrote && (transform.position - _lastWritten).sqrMagnitude > 1E-6f) Adopt(transform.position);
        if (dt <= 0f) return;

        _desired = Vector3.zero;
        if (_hasPath && !_isStopped)
        {
            var c = _path.corners;
            int last = c.Length - 1;
            float reach = MathF.Max(0.05f, speed * dt * 0.5f);
            while (_corner < last && Flat(c[_corner] - _pos).magnitude <= reach) _corner++;
            Vector3 to = Flat(c[_corner] - _pos);
            float remaining = remainingDistance;
            float stopAt = MathF.Max(stoppingDistance, 0.01f);
            if (remaining <= stopAt)
            {
                if (_velocity.sqrMagnitude < 0.01f) { _velocity = Vector3.zero; _hasPath = false; }
            }
            else
            {
                float want = speed;
                if (autoBraking && acceleration > 0f)
                {
                    float brake = speed * speed / (2f * acceleration);
                    float left = remaining - stoppingDistance;
                    if (left < brake) want = speed * MathF.Sqrt(MathF.Max(0f, left) / MathF.Max(brake, 1E-4f));
                }
                _desired = to.sqrMagnitude > 1E-10f ? to.normalized * MathF.Max(0f, want) : Vector3.zero;
            }
        }
        _velocity = Vector3.MoveTowards(_velocity, _desired, MathF.Max(0f, acceleration) * dt);
        Vector3 move = _velocity * dt;
        if (_hasPath && _corner == _path.corners.Length - 1)
        {
            // Never past the end.
            Vector3 toEnd = Flat(_path.corners[_corner] - _pos);
            if (move.sqrMagnitude > toEnd.sqrMagnitude) move = toEnd;
        }
        if (move.sqrMagnitude > 0f) Step(g, move);
        if (updatePosition) Write(dt);
    }

    private static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);

    private void StartPath()
    {
        _hasPath = true;
        _corner = _path.corners.Length > 1 ? 1 : 0;
    }

    /// <summary>The destination moved a little: keep the path and move its end when the last leg stays clear.</summary>
    private bool TryKeepPath(Vector3 target)
    {
        var g = _grid!;
        var c = _path.corners;
        if (_path.status != NavMeshPathStatus.PathComplete || c.Length < 2) return false;
        if ((Flat(target - _destination)).sqrMagnitude > 4f) return false;
        int goal = g.Sample(target, MathF.Max(g.settings.agentHeight, 4f * g.cell), -1, out var end, out _);
        if (goal == NavGrid.NoNode || g.region[goal] != g.region[_node]) return false;
        bool onLastLeg = _corner >= c.Length - 1;
        Vector3 from = onLastLeg ? _pos : c[^2];
        int fromNode = onLastLeg ? _node : g.Sample(from, g.cell, -1, out _, out _);
        if (fromNode == NavGrid.NoNode) return false;
        if (!g.Walk(fromNode, from, end, out int reached, out _) || reached != goal) return false;
        c[^1] = end;
        _destination = target;
        return true;
    }

    /// <summary>Finds the agent on the grid (after enabling, or after a new bake).</summary>
    private bool Place()
    {
        var g = NavMesh.Grid;
        if (ReferenceEquals(g, _grid) && _node != NavGrid.NoNode) return true;
        // New grid: find the agent again where it was; never placed yet: where its object stands.
        Vector3 feet = _node != NavGrid.NoNode ? _pos : transform.position - Vector3.up * baseOffset;
        _grid = g;
        _node = g.Sample(feet, MathF.Max(height, 4f * g.cell), -1, out var p, out _);
        if (_node == NavGrid.NoNode) return false;
        _pos = p;
        return true;
    }

    /// <summary>Takes a position the agent did not reach by itself.</summary>
    private void Adopt(Vector3 world)
    {
        var g = _grid!;
        Vector3 feet = world - Vector3.up * baseOffset;
        int n = NavGrid.NoNode;
        if (g.CellOf(feet.x, feet.z, out int cx, out int cz))
            n = g.LevelAt(cx, cz, feet.y, MathF.Max(g.settings.agentClimb, 0.5f));
        Vector3 p;
        if (n != NavGrid.NoNode)
        {
            p = new Vector3(feet.x, Height(g, n, feet.x, feet.z), feet.z);
        }
        else
        {
            n = g.Sample(feet, MathF.Max(height, 4f * g.cell), -1, out p, out _);
            if (n == NavGrid.NoNode) return;
        }
        _node = n;
        _pos = p;
        _lastWritten = world;
    }

    /// <summary>Moves the simulated position along the surface, sliding along edges.</summary>
    private void Step(NavGrid g, Vector3 move)
    {
        Vector3 target = _pos + move;
        if (g.Walk(_node, _pos, target, out int reached, out _))
        {
            _node = reached;
            _pos = new Vector3(target.x, Height(g, reached, target.x, target.z), target.z);
            return;
        }
        // Blocked: try each axis alone, as a slide along the edge.
        if (Slide(g, new Vector3(move.x, 0, 0)) || Slide(g, new Vector3(0, 0, move.z))) return;
        _velocity = Vector3.zero;
    }

    private bool Slide(NavGrid g, Vector3 part)
    {
        if (part.sqrMagnitude < 1E-12f) return false;
        var t = _pos + part;
        if (!g.Walk(_node, _pos, t, out int reached, out _)) return false;
        _node = reached;
        _pos = new Vector3(t.x, Height(g, reached, t.x, t.z), t.z);
        _velocity = Vector3.Project(_velocity, part);
        return true;
    }

    /// <summary>Surface height inside a node's cell, blended towards the neighbours it links to.</summary>
    private static float Height(NavGrid g, int n, float x, float z)
    {
        float y = g.nodeY[n];
        float fx = (x - g.originX) / g.cell - (g.nodeX[n] + 0.5f);
        float fz = (z - g.originZ) / g.cell - (g.nodeZ[n] + 0.5f);
        int lx = g.Link(n, fx >= 0f ? 0 : 1);
        int lz = g.Link(n, fz >= 0f ? 2 : 3);
        if (lx != NavGrid.NoNode) y += MathF.Abs(fx) * (g.nodeY[lx] - g.nodeY[n]);
        if (lz != NavGrid.NoNode) y += MathF.Abs(fz) * (g.nodeY[lz] - g.nodeY[n]);
        return y;
    }

    private void Write(float dt)
    {
        var world = _pos + Vector3.up * baseOffset;
        var cc = GetComponent<CharacterController>();
        if (cc is not null && cc.live && cc.enabled && cc.body is not null)
        {
            // A little more down than the surface asks, so the controller keeps touching the ground.
            cc.Move(world - transform.position - new Vector3(0f, 0.02f, 0f));
            var after = transform.position;
            // Blocked by something the grid does not know (a body, another character): stay with the controller.
            if (Flat(after - world).sqrMagnitude > 1E-4f) Adopt(after);
        }
        else transform.position = world;
        _lastWritten = transform.position;
        _wrote = true;

        if (updateRotation && dt > 0f)
        {
            var flat = Flat(_velocity);
            if (flat.sqrMagnitude > 0.01f)
            {
                var look = Quaternion.LookRotation(flat.normalized, Vector3.up);
                transform.rotation = Quaternion.RotateTowards(transform.rotation, look, angularSpeed * dt);
            }
        }
    }

    // ---- engine hooks ----

    protected internal override void EngineEnable()
    {
        EngineSystems.Get<NavigationSystem>();
        if (!NavigationSystem.Agents.Contains(this)) NavigationSystem.Agents.Add(this);
        _grid = null;
        _node = NavGrid.NoNode;
        _wrote = false;
    }

    protected internal override void EngineDisable() => NavigationSystem.Agents.Remove(this);
    protected internal override void EngineDestroy() => NavigationSystem.Agents.Remove(this);

    protected internal override void OnCloned()
    {
        _path = new NavMeshPath();
        _hasPath = false;
        _grid = null;
        _node = NavGrid.NoNode;
        _wrote = false;
        _velocity = _desired = Vector3.zero;
    }
}
