using System.Numerics;
using TiltRoom.Platform;

/// <summary>The scene of the levels.</summary>
internal static class GameMainScene
{
    public const string Name = "GameMain";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(GameEngine engine)
    {
        var camera = engine.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        // The frame sits high on the camera's forward: the pose looks down at the character, and the shift keeps
        // the room ahead of it on screen instead of the floor behind the near wall; it is as wide as 60 degrees
        // centred would be.
        camera.AddComponent(new Camera
        {
            FieldOfView = 54f,
            LensShift = 0.58f,
            Near = 0.5f,
            Far = 160f,
            Background = new Color(0.62f, 0.80f, 0.96f),
        });
        camera.Transform.Position = new Vector3(-0.2f, 12.3f, -8.4f);
        camera.Transform.Rotation = MathUtil.FromEuler(new Vector3(55f, 0f, 0f));

        var light = engine.CreateObject("Directional Light");
        light.AddComponent<DirectionalLight>();
        light.Transform.Rotation = MathUtil.FromEuler(new Vector3(50f, -30f, 0f));

        HouseBackdrop.Build(engine);
        AnalyticsObjects.Build(engine);
        NotificationObjects.Build(engine);
        PlayField.Build(engine);
        GameCanvas.Build(engine);
    }
}
