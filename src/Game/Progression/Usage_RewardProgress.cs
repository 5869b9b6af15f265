/// <summary>An example wiring of the progress bar and the showcase: fills the bar in 3 s, then shows a spinning model.</summary>
public class Usage_RewardProgress : Component
{
    public RewardProgressScript RewardProgress = null!;

    public Showcase3d Showcase3d = null!;

    public SceneObject ExampleStaticModel = null!;

    protected override void OnFirstFrame()
    {
        RewardProgress.SetPercent(0f);
        RewardProgress.PlayFillAnim(1f, 3f, ShowcasePreview);
    }

    public void ShowcasePreview()
    {
        World.Destroy(RewardProgress.SceneObject);
        Showcase3d.LoadModel(ExampleStaticModel, true)
            .AddScaleUpAnim(0.75f)
            .AddRotationAnim(90f, 1f)
            .AddShowupParticleEffect(null)
            .Show();
    }
}
