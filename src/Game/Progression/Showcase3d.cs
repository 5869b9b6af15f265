using Platform.Pooling;
using Platform.Tweening;

/// <summary>
/// Presents a 3D model on a UI screen (the skin just unlocked). Describe the presentation with the chainable
/// builder calls, then <see cref="Show"/>: the model is cloned under the child named "Anchor", pops up, turns and
/// bursts as asked, and a turning presentation raises the stored skin number by one. The pending flags stay set,
/// so a second <see cref="Show"/> repeats everything.
/// </summary>
public class Showcase3d : Component
{
    public const string AnchorChildName = "Anchor";

    /// <summary>Default particle effect of the show-up (a template).</summary>
    public SceneObject? ShowupParticle;

    /// <summary>The child named "Anchor", found on activation: parent of the shown model.</summary>
    public Transform anchor = null!;

    /// <summary>Before <see cref="Show"/> the template to show; after it the clone.</summary>
    public SceneObject? model;

    public bool shouldOverrideModelLayer;

    public bool isSclaeUpPending;

    public float scaleUpDuration;

    public bool isRotationAnimPending;

    /// <summary>Degrees per second.</summary>
    public float rotationAnimSpeed;

    /// <summary>Sign and factor of the continuous turn.</summary>
    public float rotationAnimDirection;

    public bool isShowupParticlePending;

    /// <summary>Swing limits in degrees; with a start angle the turn swings instead of spinning.</summary>
    public float? startRotAngle;

    public float? endRotAngle;

    // Copies made ahead (while the screen loads) for a show known to come: the model of that template and the burst.
    [NotCloned]
    private SceneObject? _spareModel;

    [NotCloned]
    private SceneObject? _spareModelTemplate;

    [NotCloned]
    private SceneObject? _spareParticle;

    /// <summary>
    /// Copies <paramref name="template"/> and the show-up burst now, kept inactive, so a later <see cref="Show"/>
    /// of that template puts them in place instead of cloning them in the frame it shows.
    /// </summary>
    public void PrepareModel(SceneObject template)
    {
        _spareModelTemplate = template;
        _spareModel = SpareCopies.Make(template);
        _spareParticle = SpareCopies.Make(ShowupParticle);
        if (_spareParticle is not null)
        {
            // Their particle rings too: a burst's first play would make them.
            foreach (var burst in _spareParticle.GetComponentsInChildren<Platform.Particles.ParticleSystem>(includeInactive: true))
            {
                burst.Reserve();
            }
        }
    }

    protected override void OnActivate()
    {
        var found = Transform.Find(AnchorChildName);
        if (found is null)
        {
            GameLog.Error("Failed to find child object by name Anchor");
            return;
        }

        anchor = found;
    }

    protected override void OnDeactivate()
    {
        if (anchor is not null)
        {
            anchor.KillTweens();
        }

        StopAllRoutines();
    }

    public Showcase3d LoadModel(SceneObject template, bool overrideLayers)
    {
        model = template;
        shouldOverrideModelLayer = overrideLayers;
        return this;
    }

    public Showcase3d AddScaleUpAnim(float duration)
    {
        scaleUpDuration = duration;
        isSclaeUpPending = true;
        return this;
    }

    public Showcase3d AddRotationAnim(float speed, float direction)
    {
        isRotationAnimPending = true;
        rotationAnimSpeed = speed;
        rotationAnimDirection = direction;
        return this;
    }

    public Showcase3d AddLimitedRotationAnim(float startAngle, float endAngle, float speed)
    {
        isRotationAnimPending = true;
        startRotAngle = startAngle;
        endRotAngle = endAngle;
        rotationAnimSpeed = speed;
        return this;
    }

    /// <summary>Asks for the show-up burst; <paramref name="customParticle"/>, when given, replaces the default one.</summary>
    public Showcase3d AddShowupParticleEffect(SceneObject? customParticle)
    {
        if (customParticle is not null)
        {
            ShowupParticle = customParticle;
        }

        isShowupParticlePending = true;
        return this;
    }

    public void Show()
    {
        if (isSclaeUpPending)
        {
            anchor.LocalScale = Vector3.Zero;
        }

        var clone = model == _spareModelTemplate
            ? SpareCopies.Use(ref _spareModel, model!, anchor.SceneObject)
            : World.Instantiate(model!, anchor.SceneObject);
        if (shouldOverrideModelLayer)
        {
            SetLayer(clone, anchor.SceneObject.Layer);
        }

        clone.Transform.LocalPosition = Vector3.Zero;
        model = clone;

        if (isShowupParticlePending && ShowupParticle is not null)
        {
            var particle = SpareCopies.Use(ref _spareParticle, ShowupParticle, SceneObject);
            particle.Layer = anchor.SceneObject.Layer;
            particle.Transform.LocalPosition = Vector3.Zero;
        }

        if (isSclaeUpPending)
        {
            anchor.TweenScale(Vector3.One, scaleUpDuration);
        }

        if (isRotationAnimPending)
        {
            if (startRotAngle is { } start)
            {
                StartRoutine(new Swing(anchor, rotationAnimSpeed, start, endRotAngle ?? start), static (ref Swing swing, int _) => swing.Turn());
            }
            else
            {
                StartRoutine((anchor, Speed: -(rotationAnimSpeed * rotationAnimDirection)), static (ref (Transform Anchor, float Speed) spin, int _) =>
                {
                    // Spins the anchor about its own up axis, forever.
                    spin.Anchor.RotateAroundLocalAxis(Vector3.UnitY, spin.Speed * GameTime.Delta);
                    return Wait.EndOfFrame;
                });
            }

            TrackSkinChange();
        }
    }

    public void TrackSkinChange() => PlayerData.Instance.SkinNumber += 1;

    /// <summary>Swings the anchor's world yaw between two angles at a speed in degrees per second, forever.</summary>
    private struct Swing
    {
        private readonly Transform _anchor;
        private readonly Quaternion _startRotation;
        private readonly Quaternion _endRotation;
        private readonly float _swingTime;
        private bool _forward;
        private bool _started;
        private float _elapsed;

        public Swing(Transform anchor, float speed, float startAngle, float endAngle)
        {
            _anchor = anchor;
            _startRotation = Rotations.Euler(0f, startAngle, 0f);
            _endRotation = Rotations.Euler(0f, endAngle, 0f);
            _swingTime = (endAngle - startAngle) / speed;
            _forward = true;
            _started = false;
            _elapsed = 0f;
        }

        public Wait Turn()
        {
            if (!_started)
            {
                _started = true;
                _anchor.Rotation = _startRotation;
            }
            else
            {
                _elapsed += GameTime.Delta;
            }

            if (_elapsed > _swingTime)
            {
                _elapsed = 0f;
                _forward = !_forward;
            }

            // A zero or negative swing time (equal limits, no speed) holds the end pose instead of dividing by it.
            var t = _swingTime > 0f ? Math.Clamp(_elapsed / _swingTime, 0f, 1f) : 1f;
            _anchor.Rotation = _forward
                ? Quaternion.Lerp(_startRotation, _endRotation, t)
                : Quaternion.Lerp(_endRotation, _startRotation, t);
            return Wait.EndOfFrame;
        }
    }

    // The clone and every active object of its hierarchy take the layer.
    private static void SetLayer(SceneObject root, int layer)
    {
        root.Layer = layer;
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf)
            {
                SetLayer(child, layer);
            }
        }
    }
}
