/*
 * Binds the UI toolkit with the enums its controls use, nearly all of it without a member filter.
 * Most classes take their script name from the type, but the closed generic events go through
 * AddNamed, which gives the name to the registry and also stores it in GenericNames. LuaName and
 * FindType read that dictionary, so they know these names only once Create has run; FindType sees
 * to this by reading Registry first.
 */
using System.Numerics;
using Kiln.Engine.Cameras;
using Kiln.Engine.Input;
using Kiln.Engine.UI;
using Kiln.Lua.Binding;

namespace Kiln.Shell.Script;

public static partial class LuaRegistration
{
    /// <summary>Script names of the closed generic classes (a control's value event).</summary>
    private static readonly Dictionary<Type, string> GenericNames = [];

    /// <summary>
    /// The UI toolkit: rectangles, canvases, graphics, controls and their events, layout. A control's
    /// event takes a script function: <c>button.OnClick:AddListener(function() ... end)</c>;
    /// <c>RemoveAllListeners</c> drops them (a function passed to <c>RemoveListener</c> is a new
    /// delegate and matches none of those added).
    /// </summary>
    private static void AddUI(LuaTypeRegistry r)
    {
        r.Add<RectTransform>();
        // Passed as a Type object, the form that also works for static classes, which C# does not
        // accept as type arguments.
        r.Add(typeof(RectTransformUtility));
        r.Add<Camera>();
        r.Add<UIBehaviour>();
        r.Add<Canvas>();
        r.Add<CanvasScaler>();
        r.Add<Graphic>();
        r.Add<Image>();
        r.Add<RawImage>();
        r.Add<Text>();
        r.Add<Font>();
        r.Add<RectMask2D>();
        r.Add<Selectable>();
        r.Add<Button>();
        r.Add<Toggle>();
        r.Add<ToggleGroup>();
        r.Add<Slider>();
        r.Add<InputField>();
        r.Add<ScrollRect>();
        r.Add<Dropdown>();
        r.Add<DropdownItem>();
        r.Add<OptionData>(new LuaTypeOptions { Constructible = true });
        r.Add<BaseRaycaster>();
        r.Add<GraphicRaycaster>();
        r.Add<BaseMeshEffect>();
        r.Add<UIEvent>();
        // Type.Name is "UIEvent`1" for all five closed forms, so without names of their own they
        // could not be told apart. A control with another value type needs its own line here.
        AddNamed<UIEvent<bool>>(r, "UIEventBool");
        AddNamed<UIEvent<int>>(r, "UIEventInt");
        AddNamed<UIEvent<float>>(r, "UIEventFloat");
        AddNamed<UIEvent<string>>(r, "UIEventString");
        AddNamed<UIEvent<Vector2>>(r, "UIEventVector2");
        r.Add<LayoutGroup>();
        r.Add<HorizontalOrVerticalLayoutGroup>();
        r.Add<HorizontalLayoutGroup>();
        r.Add<VerticalLayoutGroup>();
        r.Add<GridLayoutGroup>();
        r.Add<LayoutElement>();
        r.Add<ContentSizeFitter>();
        r.Add<ImageType>();
        r.Add<FillMethod>();
        r.Add<FillOrigin>();
        r.Add<TextAnchor>();
        r.Add<HorizontalWrapMode>();
        r.Add<VerticalWrapMode>();
        r.Add<RenderMode>();
        r.Add<CanvasScaleMode>();
        r.Add<ScreenMatchMode>();
        r.Add<FitMode>();
        r.Add<GridAxis>();
        r.Add<GridConstraint>();
        r.Add<GridCorner>();
        r.Add<RectTransformAxis>();
        r.Add<RectTransformEdge>();
        r.Add<Transition>();
        r.Add<SelectionState>();
        r.Add<SliderDirection>();
        r.Add<ToggleTransition>();
        r.Add<InputContentType>();
        r.Add<InputLineType>();
        r.Add<MovementType>();
    }

    /// <summary>
    /// Registers a closed generic class under a given script name and keeps the registry and
    /// LuaName in agreement; a plain Add with a Name would leave LuaName returning the type's own
    /// name.
    /// </summary>
    private static void AddNamed<T>(LuaTypeRegistry r, string name)
    {
        r.Add<T>(new LuaTypeOptions { Name = name });
        // Assigned through the indexer because Create is public and may run again: the same pair
        // is written over, where Dictionary.Add would throw on the duplicate key.
        GenericNames[typeof(T)] = name;
    }
}
