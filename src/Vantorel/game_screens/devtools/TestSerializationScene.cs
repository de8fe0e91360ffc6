using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Services;

namespace Vantorel.Game.Screens;

/// <summary>A configuration asset of the serialisation test: a picture it refers to and a description.</summary>
public sealed class MySO : VTLAsset
{
    [JsonIgnore] public Sprite? reference;
    public string Description = "";
}

/// <summary>A brick entity of the test holding one <see cref="MySO"/>, written by its asset name.</summary>
public sealed class MyBrickEntity
{
    public MySO? TheSO { get; set; }
}

/// <summary>Loads <see cref="MySO"/> assets from the built-in resources under "MySOs".</summary>
public static class MySORepo
{
    public const string Folder = "MySOs";

    public static MySO? Load(string name) => string.IsNullOrEmpty(name) ? null : Resources.Load<MySO>(Folder + "/" + name);

    /// <summary>The test's sample asset, registered in a runtime's resources.</summary>
    public static void RegisterSample(EngineRuntime runtime, string name, string description)
    {
        if (runtime.Resources.Exists(Folder + "/" + name)) return;
        runtime.Resources.Register(Folder + "/" + name, new MySO { name = name, Description = description, reference = ProceduralTextures.Circle(32) });
    }
}

/// <summary>The test's converter: only <see cref="MySO"/> (each type asked about is logged), written as its asset name and read back from the resources.</summary>
public sealed class ConvertMySO : JsonConverter<MySO>
{
    public const string UnhandledType = "ReadJson: unhandled type: ";
    private readonly AssetNameConverter<MySO> byName = new(MySORepo.Load, UnhandledType);

    public override bool CanConvert(Type typeToConvert)
    {
        QRXLogger.Log("ConvertMySO - asked about " + typeToConvert.Name);
        return typeToConvert == typeof(MySO);
    }

    public override MySO? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (typeToConvert != typeof(MySO)) throw new NotSupportedException(UnhandledType + typeToConvert);
        return byName.Read(ref reader, typeToConvert, options);
    }

    public override void Write(Utf8JsonWriter writer, MySO value, JsonSerializerOptions options) => byName.Write(writer, value, options);

    public override bool HandleNull => true;
}

/// <summary>
/// The serialisation test scene (developer): writes a brick entity holding the payload to indented JSON with
/// <see cref="ConvertMySO"/>, reads it back and prints both descriptions; a press of the pointer unloads it.
/// </summary>
public class TestSerializationScene : MonoBehaviour
{
    public const string SceneName = "TestSerializationScene";
    public const string SampleName = "SampleSO";

    public Text? TextOutput;
    public MySO? PayloadSO, RehydratedSO;
    private readonly StringBuilder output = new();

    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(SceneName, _ => Build());

    public static void Load() => EngineRuntime.Current.Scenes.LoadScene(SceneName, LoadSceneMode.Additive);

    public static void Unload()
    {
        var scenes = EngineRuntime.Current.Scenes;
        if (scenes.GetSceneByName(SceneName) is { } scene) scenes.UnloadScene(scene);
    }

    /// <summary>The written and the read-back texts, as printed.</summary>
    public string Output => output.ToString();

    protected override void Start()
    {
        base.Start();
        output.Clear();
        RunTest();
    }

    protected override void Update()
    {
        if (EngineRuntime.Current.Input.GetMouseButtonDown(0)) Unload();
    }

    public void RunTest()
    {
        Print("Source data:");
        Print(Describe("Source:", PayloadSO));
        var options = new JsonSerializerOptions { WriteIndented = true, Converters = { new ConvertMySO() } };
        string json = JsonSerializer.Serialize(new MyBrickEntity { TheSO = PayloadSO }, options);
        Print(json);
        Print("-----");
        RehydratedSO = JsonSerializer.Deserialize<MyBrickEntity>(json, options)?.TheSO;
        Print(Describe("Rehydrated:", RehydratedSO));
        Print("-----");
    }

    private static string Describe(string label, MySO? data)
        => data is null ? "Data is null!" : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} is {1}", label + " " + data.name, data.Description);

    private void Print(string line)
    {
        QRXLogger.Log(line);
        output.AppendLine(line);
        if (TextOutput is not null) TextOutput.text = output.ToString();
    }

    private static void Build()
    {
        MySORepo.RegisterSample(EngineRuntime.Current, SampleName, LocKey.DEV_TOOLS_SAMPLE_DESCRIPTION.Get());
        var canvas = UIObjects.CreateFittingCanvas("TestSerializationCanvas", new Vector2(1080, 1920), 50);
        UIObjects.EnsureEventSystem();
        var root = canvas.rectTransform;
        var dimmer = UIObjects.CreateRect("Dimmer", root);
        dimmer.Stretch();
        dimmer.gameObject.AddComponent<Image>().color = VTLTheme.Dimmer; // catches the pointer: nothing below is pressed
        var panel = VTLTheme.Panel(root, "Panel", new Vector2(980, 1500), Vector2.Zero);
        var title = VTLTheme.Label(panel, "Title", VTLTextStyle.Title);
        title.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(-80, 110));
        title.enableAutoSizing = true;
        title.fontSizeMin = 40;
        title.fontSizeMax = 72;
        LocalizeText.Show(title, LocKey.DEV_TOOLS_SERIALIZATION);
        var text = VTLTheme.Label(panel, "Output", VTLTextStyle.Body, TextAnchor.UpperLeft);
        text.rectTransform.Stretch(60, 200, 60, 180);
        text.fontSize = 40;
        var hint = VTLTheme.Label(panel, "Hint", VTLTextStyle.Body);
        hint.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(-80, 100));
        LocalizeText.Show(hint, LocKey.DEV_TOOLS_TAP_TO_CLOSE);
        var scene = panel.gameObject.AddComponent<TestSerializationScene>();
        scene.TextOutput = text;
        scene.PayloadSO = MySORepo.Load(SampleName);
    }
}
