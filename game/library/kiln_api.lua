---@meta
-- Generated from the shell's script registry; do not edit (see docs/lua-api.md).

---@class Vector2
---@field x number
---@field y number

---@class Vector3
---@field x number
---@field y number
---@field z number

---@class Color
---@field r number
---@field g number
---@field b number
---@field a number

---@class Rect
---@field x number
---@field y number
---@field width number
---@field height number

---@class RectInt
---@field x integer
---@field y integer
---@field width integer
---@field height integer

---@class RectOffset
---@field left integer
---@field right integer
---@field top integer
---@field bottom integer

---@class Quaternion
---@field x number
---@field y number
---@field z number
---@field w number

---@class Vector4
---@field x number
---@field y number
---@field z number
---@field w number

---@class ColorBlock
---@field normalColor Color
---@field highlightedColor Color
---@field pressedColor Color
---@field selectedColor Color
---@field disabledColor Color
---@field colorMultiplier number
---@field fadeDuration number

---@class AppConst
---@field ABZipPath string read-only (static)
---@field AppBuild integer (static)
---@field AppChannel string (static)
---@field AppID string (static)
---@field AppVersion string (static)
---@field AssetBundleURI string read-only (static)
---@field AssetsPath string read-only (static)
---@field CachePath string read-only (static)
---@field ConfigPath string read-only (static)
---@field ConfigURI string (static)
---@field CultureInfo CultureInfo (static)
---@field DataPath string read-only (static)
---@field DataURI string read-only (static)
---@field FontName string read-only (static)
---@field Is32Bit boolean read-only (static)
---@field IsDebug boolean (static)
---@field IsLogger boolean (static)
---@field IsMultiLanguage boolean (static)
---@field IsShowSplash boolean (static)
---@field IsVerify boolean (static)
---@field KEY string read-only (static)
---@field OS string (static)
---@field SettingPath string read-only (static)
---@field VerionName string read-only (static)
---@field XVersionName string read-only (static)
---@overload fun(): AppConst
AppConst = {}

---@return AppConst
function AppConst.New() end

---@class AppFacade : Facade
---@field Instance AppFacade read-only (static)
---@field MainObject Node read-only
AppFacade = {}

---@param main Node
function AppFacade:Startup(main) end

---@class Application
---@field BuiltinPath string read-only (static)
---@field Identifier string read-only (static)
---@field Is64BitProcess boolean read-only (static)
---@field IsPaused boolean read-only (static)
---@field PackagedAssetsPath string read-only (static)
---@field PersistentDataPath string read-only (static)
---@field SleepTimeout integer (static)
---@field TargetFrameRate integer (static)
Application = {}

function Application.Quit() end

---@class Asset : EngineObject
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
Asset = {}

---@return string
function Asset:ToString() end

---@class AssetBundle : EngineObject
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field IsLoaded boolean read-only
---@field Name string
AssetBundle = {}

---@return IReadOnlyList<AssetBundle>
function AssetBundle.GetAllLoadedAssetBundles() end

---@param path string
---@return AssetBundle
function AssetBundle.LoadFromFile(path) end

---@param bytes string
---@param nameForErrors string
---@return AssetBundle
function AssetBundle.LoadFromMemory(bytes, nameForErrors) end

---@param unloadAllObjects boolean
function AssetBundle.UnloadAllAssetBundles(unloadAllObjects) end

---@param name string
---@return boolean
function AssetBundle:Contains(name) end

---@return string[]
function AssetBundle:GetAllAssetNames() end

---@param name string
---@return AssetKind?
function AssetBundle:GetAssetKind(name) end

---@return EngineObject[]
function AssetBundle:LoadAllAssets() end

---@overload fun(name: string, type: Type): EngineObject
---@param name string
---@return EngineObject
function AssetBundle:LoadAsset(name) end

---@param name string
---@return EngineObject[]
function AssetBundle:LoadAssetWithSubAssets(name) end

---@return string
function AssetBundle:ToString() end

---@param unloadAllLoadedObjects boolean
function AssetBundle:Unload(unloadAllLoadedObjects) end

---@class AssetManager : Manager
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
AssetManager = {}

---@param name string
function AssetManager:AddAssetFlag(name) end

---@param invoke RepeatedInvoke?
function AssetManager:CancelInvoke(invoke) end

---@param name string
---@return AssetBundle
function AssetManager:GetAssetBundle(name) end

---@param assetPath string
---@return string
function AssetManager:GetAssetBundleName(assetPath) end

---@param type Type
---@return Component
function AssetManager:GetComponent(type) end

function AssetManager:Initialize() end

---@param action function
---@param delay number
---@return RepeatedInvoke
function AssetManager:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function AssetManager:InvokeRepeating(action, delay, interval) end

---@param assetPath string
---@return EngineObject[]
function AssetManager:LoadAll(assetPath) end

---@param assetPath string
---@return any
function AssetManager:LoadAsset(assetPath) end

---@param name string
---@return AssetBundle
function AssetManager:LoadAssetBundle(name) end

---@param name string
---@return AssetBundle
function AssetManager:LoadAssetBundleByName(name) end

---@param name string
---@return string
function AssetManager:LoadAssetByName(name) end

---@param assetPath string
---@return AudioClip
function AssetManager:LoadAudioClip(assetPath) end

---@param assetPath string
---@return Material
function AssetManager:LoadMaterial(assetPath) end

---@param assetPath string
---@return Sprite
function AssetManager:LoadSprite(assetPath) end

---@param assetPath string
---@return Sprite[]
function AssetManager:LoadSprites(assetPath) end

---@param assetPath string
---@return TextAsset
function AssetManager:LoadText(assetPath) end

---@param assetPath string
---@return Texture
function AssetManager:LoadTexture(assetPath) end

---@param assetPath string
---@return any
function AssetManager:LoadUncachedAsset(assetPath) end

---@param routine IEnumerator
---@return StepTask
function AssetManager:StartTask(routine) end

function AssetManager:StopAllTasks() end

---@param task StepTask
function AssetManager:StopTask(task) end

---@return string
function AssetManager:ToString() end

---@param unloadAllObjects boolean
function AssetManager:UnloadAllAssetBundle(unloadAllObjects) end

---@param asset EngineObject
function AssetManager:UnloadAsset(asset) end

---@param name string
function AssetManager:UnloadAssetBundle(name) end

function AssetManager:UnloadUnusedAssets() end

---@class AudioClip : Asset
---@field Channels integer read-only
---@field Format AudioFormat read-only
---@field Frequency integer read-only
---@field IsDecoded boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Length number read-only
---@field Name string
AudioClip = {}

---@param device IAudioDevice
---@return SoundHandle
function AudioClip:GetSound(device) end

---@return string
function AudioClip:ToString() end

---@class AudioManager : Manager
---@field CLICK_SOUND string read-only (static)
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field MEnable boolean
---@field Name string
---@field Node Node read-only
---@field SEnable boolean
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
AudioManager = {}

function AudioManager:BackMusic() end

---@param invoke RepeatedInvoke?
function AudioManager:CancelInvoke(invoke) end

---@param type Type
---@return Component
function AudioManager:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function AudioManager:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function AudioManager:InvokeRepeating(action, delay, interval) end

function AudioManager:PauseMusic() end

---@param key string
---@param path string
function AudioManager:PlayLoopSound(key, path) end

---@param path string
function AudioManager:PlayMusic(path) end

---@param list string
function AudioManager:PlayMusicSet(list) end

---@overload fun(path: string)
---@param path string
---@param volume number
function AudioManager:PlaySound(path, volume) end

---@param routine IEnumerator
---@return StepTask
function AudioManager:StartTask(routine) end

function AudioManager:StopAllTasks() end

---@param key string
function AudioManager:StopLoopSound(key) end

function AudioManager:StopMusic() end

---@param task StepTask
function AudioManager:StopTask(task) end

---@return string
function AudioManager:ToString() end

---@class AudioSource : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field clip AudioClip
---@field isPlaying boolean read-only
---@field loop boolean
---@field pitch number
---@field volume number
AudioSource = {}

---@param invoke RepeatedInvoke?
function AudioSource:CancelInvoke(invoke) end

---@param type Type
---@return Component
function AudioSource:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function AudioSource:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function AudioSource:InvokeRepeating(action, delay, interval) end

function AudioSource:Pause() end

function AudioSource:Play() end

---@param routine IEnumerator
---@return StepTask
function AudioSource:StartTask(routine) end

function AudioSource:Stop() end

function AudioSource:StopAllTasks() end

---@param task StepTask
function AudioSource:StopTask(task) end

---@return string
function AudioSource:ToString() end

function AudioSource:UnPause() end

---@class BaseEventData
---@field EventSystem EventSystem read-only
---@field SelectedNode Node read-only
---@field Used boolean read-only
BaseEventData = {}

function BaseEventData:Use() end

---@class BaseMeshEffect : UIBehaviour
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field RectTransform RectTransform read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
BaseMeshEffect = {}

---@param invoke RepeatedInvoke?
function BaseMeshEffect:CancelInvoke(invoke) end

---@param type Type
---@return Component
function BaseMeshEffect:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function BaseMeshEffect:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function BaseMeshEffect:InvokeRepeating(action, delay, interval) end

---@return boolean
function BaseMeshEffect:IsActive() end

---@param vh VertexHelper
function BaseMeshEffect:ModifyMesh(vh) end

---@param routine IEnumerator
---@return StepTask
function BaseMeshEffect:StartTask(routine) end

function BaseMeshEffect:StopAllTasks() end

---@param task StepTask
function BaseMeshEffect:StopTask(task) end

---@return string
function BaseMeshEffect:ToString() end

---@class BaseRaycaster : Component
---@field Enabled boolean
---@field EventCamera Camera read-only
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
BaseRaycaster = {}

---@param invoke RepeatedInvoke?
function BaseRaycaster:CancelInvoke(invoke) end

---@param type Type
---@return Component
function BaseRaycaster:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function BaseRaycaster:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function BaseRaycaster:InvokeRepeating(action, delay, interval) end

---@param eventData PointerEventData
---@param results List<RaycastResult>
function BaseRaycaster:Raycast(eventData, results) end

---@param routine IEnumerator
---@return StepTask
function BaseRaycaster:StartTask(routine) end

function BaseRaycaster:StopAllTasks() end

---@param task StepTask
function BaseRaycaster:StopTask(task) end

---@return string
function BaseRaycaster:ToString() end

---@class BoxCollider2D : Collider2D
---@field Bounds Bounds2D read-only
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field IsTrigger boolean
---@field Name string
---@field Node Node read-only
---@field Offset Vector2
---@field Size Vector2
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field WorldCenter Vector2 read-only
BoxCollider2D = {}

---@param invoke RepeatedInvoke?
function BoxCollider2D:CancelInvoke(invoke) end

---@param type Type
---@return Component
function BoxCollider2D:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function BoxCollider2D:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function BoxCollider2D:InvokeRepeating(action, delay, interval) end

---@param point Vector2
---@return boolean
function BoxCollider2D:OverlapPoint(point) end

---@param other Collider2D
---@return boolean
function BoxCollider2D:Overlaps(other) end

---@param routine IEnumerator
---@return StepTask
function BoxCollider2D:StartTask(routine) end

function BoxCollider2D:StopAllTasks() end

---@param task StepTask
function BoxCollider2D:StopTask(task) end

---@return string
function BoxCollider2D:ToString() end

---@class Button : Selectable
---@field Colors ColorBlock
---@field CurrentSelectionState SelectionState read-only
---@field Enabled boolean
---@field Image Image read-only
---@field Interactable boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field OnClick UIEvent read-only
---@field RectTransform RectTransform read-only
---@field SpriteState SpriteState
---@field State ComponentState read-only
---@field Tag string read-only
---@field TargetGraphic Graphic
---@field Transform Transform read-only
---@field Transition Transition
Button = {}

---@param invoke RepeatedInvoke?
function Button:CancelInvoke(invoke) end

---@param type Type
---@return Component
function Button:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function Button:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function Button:InvokeRepeating(action, delay, interval) end

---@return boolean
function Button:IsActive() end

---@return boolean
function Button:IsInteractable() end

---@param eventData BaseEventData
function Button:OnDeselect(eventData) end

---@param eventData PointerEventData
function Button:OnPointerClick(eventData) end

---@param eventData PointerEventData
function Button:OnPointerDown(eventData) end

---@param eventData PointerEventData
function Button:OnPointerEnter(eventData) end

---@param eventData PointerEventData
function Button:OnPointerExit(eventData) end

---@param eventData PointerEventData
function Button:OnPointerUp(eventData) end

---@param eventData BaseEventData
function Button:OnSelect(eventData) end

function Button:Select() end

---@param routine IEnumerator
---@return StepTask
function Button:StartTask(routine) end

function Button:StopAllTasks() end

---@param task StepTask
function Button:StopTask(task) end

---@return string
function Button:ToString() end

---@class ByteBuffer
---@overload fun(): ByteBuffer
---@overload fun(data: string): ByteBuffer
ByteBuffer = {}

---@overload fun(data: string): ByteBuffer
---@return ByteBuffer
function ByteBuffer.New() end

function ByteBuffer:Close() end

function ByteBuffer:Flush() end

---@return string
function ByteBuffer:ReadBuffer() end

---@return integer
function ByteBuffer:ReadByte() end

---@return string
function ByteBuffer:ReadBytes() end

---@return number
function ByteBuffer:ReadDouble() end

---@return number
function ByteBuffer:ReadFloat() end

---@return integer
function ByteBuffer:ReadInt() end

---@return integer
function ByteBuffer:ReadLong() end

---@return integer
function ByteBuffer:ReadShort() end

---@return string
function ByteBuffer:ReadString() end

---@return string
function ByteBuffer:ToBytes() end

---@param strBuffer string
function ByteBuffer:WriteBuffer(strBuffer) end

---@param v integer
function ByteBuffer:WriteByte(v) end

---@param v string
function ByteBuffer:WriteBytes(v) end

---@param v number
function ByteBuffer:WriteDouble(v) end

---@param v number
function ByteBuffer:WriteFloat(v) end

---@param v integer
function ByteBuffer:WriteInt(v) end

---@param v integer
function ByteBuffer:WriteLong(v) end

---@param v integer
function ByteBuffer:WriteShort(v) end

---@param v string
function ByteBuffer:WriteString(v) end

---@class Camera : Component
---@field Aspect number read-only
---@field Depth number
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Main Camera read-only (static)
---@field Name string
---@field Node Node read-only
---@field Orthographic boolean read-only
---@field OrthographicSize number
---@field PixelHeight integer read-only
---@field PixelWidth integer read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field Viewport Rect
Camera = {}

---@param invoke RepeatedInvoke?
function Camera:CancelInvoke(invoke) end

---@param type Type
---@return Component
function Camera:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function Camera:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function Camera:InvokeRepeating(action, delay, interval) end

---@param screenW integer
---@param screenH integer
---@return Rect
function Camera:PixelRectFor(screenW, screenH) end

---@param screen Vector2
---@return ValueTuple<Vector3, Vector3>
function Camera:ScreenPointToRay(screen) end

---@param screen Vector3
---@return Vector3
function Camera:ScreenToWorldPoint(screen) end

---@param routine IEnumerator
---@return StepTask
function Camera:StartTask(routine) end

function Camera:StopAllTasks() end

---@param task StepTask
function Camera:StopTask(task) end

---@return string
function Camera:ToString() end

---@param screenW integer
---@param screenH integer
---@return Matrix4x4
function Camera:WorldToScreenMatrix(screenW, screenH) end

---@param world Vector3
---@return Vector3
function Camera:WorldToScreenPoint(world) end

---@class Canvas : UIBehaviour
---@field Enabled boolean
---@field EventCamera Camera read-only
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field IsRootCanvas boolean read-only
---@field Name string
---@field Node Node read-only
---@field OverrideSorting boolean
---@field PlaneDistance number
---@field RectTransform RectTransform read-only
---@field ReferencePixelsPerUnit number
---@field RenderMode RenderMode
---@field RenderOrder integer read-only
---@field RootCanvas Canvas read-only
---@field ScaleFactor number
---@field SortingOrder integer
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field WorldCamera Camera
Canvas = {}

function Canvas.ForceUpdateCanvases() end

---@param invoke RepeatedInvoke?
function Canvas:CancelInvoke(invoke) end

---@param type Type
---@return Component
function Canvas:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function Canvas:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function Canvas:InvokeRepeating(action, delay, interval) end

---@return boolean
function Canvas:IsActive() end

---@param routine IEnumerator
---@return StepTask
function Canvas:StartTask(routine) end

function Canvas:StopAllTasks() end

---@param task StepTask
function Canvas:StopTask(task) end

---@return string
function Canvas:ToString() end

---@enum CanvasScaleMode
CanvasScaleMode = {
    ConstantPixelSize = 0,
    ScaleWithScreenSize = 1,
}

---@class CanvasScaler : UIBehaviour
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field MatchWidthOrHeight number
---@field Name string
---@field Node Node read-only
---@field RectTransform RectTransform read-only
---@field ReferencePixelsPerUnit number
---@field ReferenceResolution Vector2
---@field ScaleFactor number
---@field ScreenMatchMode ScreenMatchMode
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field UiScaleMode CanvasScaleMode
CanvasScaler = {}

---@param invoke RepeatedInvoke?
function CanvasScaler:CancelInvoke(invoke) end

---@param width integer
---@param height integer
---@return number
function CanvasScaler:ComputeScaleFactor(width, height) end

---@param type Type
---@return Component
function CanvasScaler:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function CanvasScaler:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function CanvasScaler:InvokeRepeating(action, delay, interval) end

---@return boolean
function CanvasScaler:IsActive() end

---@param routine IEnumerator
---@return StepTask
function CanvasScaler:StartTask(routine) end

function CanvasScaler:StopAllTasks() end

---@param task StepTask
function CanvasScaler:StopTask(task) end

---@return string
function CanvasScaler:ToString() end

---@class CharacterAnimation : Component
---@field Direction Status
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field IsMoving boolean read-only
---@field Name string
---@field Node Node read-only
---@field Position Vector3
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field anim UISpriteRenderAnimation
---@field character CharacterData
---@field onFinish function
---@field shadow SpriteRenderer
---@field status Status
CharacterAnimation = {}

---@param dir Vector3
---@return Status
function CharacterAnimation:CalculateStatus(dir) end

---@param invoke RepeatedInvoke?
function CharacterAnimation:CancelInvoke(invoke) end

function CharacterAnimation:Fade() end

---@param type Type
---@return Component
function CharacterAnimation:GetComponent(type) end

---@param data CharacterData
function CharacterAnimation:InitData(data) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function CharacterAnimation:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function CharacterAnimation:InvokeRepeating(action, delay, interval) end

---@param target Vector3
---@param speed number
function CharacterAnimation:MoveTo(target, speed) end

---@param val number
function CharacterAnimation:SetAlpha(val) end

---@param val Status
function CharacterAnimation:SetStatus(val) end

---@param routine IEnumerator
---@return StepTask
function CharacterAnimation:StartTask(routine) end

function CharacterAnimation:Stop() end

function CharacterAnimation:StopAllTasks() end

---@param task StepTask
function CharacterAnimation:StopTask(task) end

---@return string
function CharacterAnimation:ToString() end

---@class CharacterData : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field hCount integer
---@field sprites List<Sprite>
---@field vCount integer
CharacterData = {}

---@param invoke RepeatedInvoke?
function CharacterData:CancelInvoke(invoke) end

---@param type Type
---@return Component
function CharacterData:GetComponent(type) end

---@param dir integer
---@return List<Sprite>
function CharacterData:GetSprites(dir) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function CharacterData:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function CharacterData:InvokeRepeating(action, delay, interval) end

---@param routine IEnumerator
---@return StepTask
function CharacterData:StartTask(routine) end

function CharacterData:StopAllTasks() end

---@param task StepTask
function CharacterData:StopTask(task) end

---@return string
function CharacterData:ToString() end

---@class CharacterFollower : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field distance number
---@field leader CharacterAnimation
---@field speed number
CharacterFollower = {}

---@param invoke RepeatedInvoke?
function CharacterFollower:CancelInvoke(invoke) end

---@param type Type
---@return Component
function CharacterFollower:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function CharacterFollower:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function CharacterFollower:InvokeRepeating(action, delay, interval) end

---@param routine IEnumerator
---@return StepTask
function CharacterFollower:StartTask(routine) end

function CharacterFollower:StopAllTasks() end

---@param task StepTask
function CharacterFollower:StopTask(task) end

---@return string
function CharacterFollower:ToString() end

---@class CircleCollider2D : Collider2D
---@field Bounds Bounds2D read-only
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field IsTrigger boolean
---@field Name string
---@field Node Node read-only
---@field Offset Vector2
---@field Radius number
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field WorldCenter Vector2 read-only
---@field WorldRadius number read-only
CircleCollider2D = {}

---@param invoke RepeatedInvoke?
function CircleCollider2D:CancelInvoke(invoke) end

---@param type Type
---@return Component
function CircleCollider2D:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function CircleCollider2D:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function CircleCollider2D:InvokeRepeating(action, delay, interval) end

---@param point Vector2
---@return boolean
function CircleCollider2D:OverlapPoint(point) end

---@param other Collider2D
---@return boolean
function CircleCollider2D:Overlaps(other) end

---@param routine IEnumerator
---@return StepTask
function CircleCollider2D:StartTask(routine) end

function CircleCollider2D:StopAllTasks() end

---@param task StepTask
function CircleCollider2D:StopTask(task) end

---@return string
function CircleCollider2D:ToString() end

---@class Collider2D : Component
---@field Bounds Bounds2D read-only
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field IsTrigger boolean
---@field Name string
---@field Node Node read-only
---@field Offset Vector2
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field WorldCenter Vector2 read-only
Collider2D = {}

---@param invoke RepeatedInvoke?
function Collider2D:CancelInvoke(invoke) end

---@param type Type
---@return Component
function Collider2D:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function Collider2D:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function Collider2D:InvokeRepeating(action, delay, interval) end

---@param point Vector2
---@return boolean
function Collider2D:OverlapPoint(point) end

---@param other Collider2D
---@return boolean
function Collider2D:Overlaps(other) end

---@param routine IEnumerator
---@return StepTask
function Collider2D:StartTask(routine) end

function Collider2D:StopAllTasks() end

---@param task StepTask
function Collider2D:StopTask(task) end

---@return string
function Collider2D:ToString() end

---@class Color
---@field a number
---@field b number
---@field black Color read-only (static)
---@field blue Color read-only (static)
---@field clear Color read-only (static)
---@field g number
---@field green Color read-only (static)
---@field r number
---@field red Color read-only (static)
---@field white Color read-only (static)
Color = {}

---@param x Color
---@param y Color
---@param t number
---@return Color
function Color.Lerp(x, y, t) end

---@return Color32
function Color:ToColor32() end

---@return string
function Color:ToString() end

---@class Component : EngineObject
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
Component = {}

---@param invoke RepeatedInvoke?
function Component:CancelInvoke(invoke) end

---@param type Type
---@return Component
function Component:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function Component:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function Component:InvokeRepeating(action, delay, interval) end

---@param routine IEnumerator
---@return StepTask
function Component:StartTask(routine) end

function Component:StopAllTasks() end

---@param task StepTask
function Component:StopTask(task) end

---@return string
function Component:ToString() end

---@class Config
---@overload fun(): Config
Config = {}

---@return Config
function Config.New() end

---@overload fun(key: string, defaultValue: string): string
---@param key string
---@return string
function Config.Get(key) end

---@param text string
function Config.Set(text) end

---@class Confiner2D : Component
---@field BoundingShape2D Collider2D
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
Confiner2D = {}

---@param invoke RepeatedInvoke?
function Confiner2D:CancelInvoke(invoke) end

---@param center Vector2
---@param halfHeight number
---@param halfWidth number
---@return Vector2
function Confiner2D:Confine(center, halfHeight, halfWidth) end

---@param type Type
---@return Component
function Confiner2D:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function Confiner2D:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function Confiner2D:InvokeRepeating(action, delay, interval) end

---@param routine IEnumerator
---@return StepTask
function Confiner2D:StartTask(routine) end

function Confiner2D:StopAllTasks() end

---@param task StepTask
function Confiner2D:StopTask(task) end

---@return string
function Confiner2D:ToString() end

---@class ContentSizeFitter : UIBehaviour
---@field Enabled boolean
---@field HorizontalFit FitMode
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field RectTransform RectTransform read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field VerticalFit FitMode
ContentSizeFitter = {}

---@param invoke RepeatedInvoke?
function ContentSizeFitter:CancelInvoke(invoke) end

---@param type Type
---@return Component
function ContentSizeFitter:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function ContentSizeFitter:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function ContentSizeFitter:InvokeRepeating(action, delay, interval) end

---@return boolean
function ContentSizeFitter:IsActive() end

function ContentSizeFitter:SetLayoutHorizontal() end

function ContentSizeFitter:SetLayoutVertical() end

---@param routine IEnumerator
---@return StepTask
function ContentSizeFitter:StartTask(routine) end

function ContentSizeFitter:StopAllTasks() end

---@param task StepTask
function ContentSizeFitter:StopTask(task) end

---@return string
function ContentSizeFitter:ToString() end

---@class DragListener : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field onBeginDrag function
---@field onDrag function
---@field onDrop function
---@field onEndDrag function
DragListener = {}

---@overload fun(transform: Transform): DragListener
---@overload fun(component: Component): DragListener
---@param node Node
---@return DragListener
function DragListener.Get(node) end

---@param invoke RepeatedInvoke?
function DragListener:CancelInvoke(invoke) end

---@param type Type
---@return Component
function DragListener:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function DragListener:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function DragListener:InvokeRepeating(action, delay, interval) end

---@param eventData PointerEventData
function DragListener:OnBeginDrag(eventData) end

---@param eventData PointerEventData
function DragListener:OnDrag(eventData) end

---@param eventData PointerEventData
function DragListener:OnDrop(eventData) end

---@param eventData PointerEventData
function DragListener:OnEndDrag(eventData) end

---@param routine IEnumerator
---@return StepTask
function DragListener:StartTask(routine) end

function DragListener:StopAllTasks() end

---@param task StepTask
function DragListener:StopTask(task) end

---@return string
function DragListener:ToString() end

---@class Dropdown : Selectable
---@field CaptionImage Image
---@field CaptionText Text
---@field Colors ColorBlock
---@field CurrentSelectionState SelectionState read-only
---@field Enabled boolean
---@field Image Image read-only
---@field Interactable boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field IsExpanded boolean read-only
---@field ItemImage Image
---@field ItemText Text
---@field Name string
---@field Node Node read-only
---@field OnValueChanged UIEventInt read-only
---@field Options List<OptionData>
---@field RectTransform RectTransform read-only
---@field SpriteState SpriteState
---@field State ComponentState read-only
---@field Tag string read-only
---@field TargetGraphic Graphic
---@field Template RectTransform
---@field Transform Transform read-only
---@field Transition Transition
---@field Value integer
Dropdown = {}

---@overload fun(texts: IEnumerable<string>)
---@param options IEnumerable<OptionData>
function Dropdown:AddOptions(options) end

---@param invoke RepeatedInvoke?
function Dropdown:CancelInvoke(invoke) end

function Dropdown:ClearOptions() end

---@param type Type
---@return Component
function Dropdown:GetComponent(type) end

function Dropdown:Hide() end

---@param action function
---@param delay number
---@return RepeatedInvoke
function Dropdown:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function Dropdown:InvokeRepeating(action, delay, interval) end

---@return boolean
function Dropdown:IsActive() end

---@return boolean
function Dropdown:IsInteractable() end

---@param eventData BaseEventData
function Dropdown:OnDeselect(eventData) end

---@param eventData PointerEventData
function Dropdown:OnPointerClick(eventData) end

---@param eventData PointerEventData
function Dropdown:OnPointerDown(eventData) end

---@param eventData PointerEventData
function Dropdown:OnPointerEnter(eventData) end

---@param eventData PointerEventData
function Dropdown:OnPointerExit(eventData) end

---@param eventData PointerEventData
function Dropdown:OnPointerUp(eventData) end

---@param eventData BaseEventData
function Dropdown:OnSelect(eventData) end

function Dropdown:RefreshShownValue() end

function Dropdown:Select() end

---@param value integer
function Dropdown:SetValueWithoutNotify(value) end

function Dropdown:Show() end

---@param routine IEnumerator
---@return StepTask
function Dropdown:StartTask(routine) end

function Dropdown:StopAllTasks() end

---@param task StepTask
function Dropdown:StopTask(task) end

---@return string
function Dropdown:ToString() end

---@class DropdownItem : UIBehaviour
---@field Enabled boolean
---@field Image Image
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field RectTransform RectTransform read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Text Text
---@field Toggle Toggle
---@field Transform Transform read-only
DropdownItem = {}

---@param invoke RepeatedInvoke?
function DropdownItem:CancelInvoke(invoke) end

---@param type Type
---@return Component
function DropdownItem:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function DropdownItem:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function DropdownItem:InvokeRepeating(action, delay, interval) end

---@return boolean
function DropdownItem:IsActive() end

---@param eventData PointerEventData
function DropdownItem:OnPointerEnter(eventData) end

---@param routine IEnumerator
---@return StepTask
function DropdownItem:StartTask(routine) end

function DropdownItem:StopAllTasks() end

---@param task StepTask
function DropdownItem:StopTask(task) end

---@return string
function DropdownItem:ToString() end

---@enum Ease
Ease = {
    Linear = 0,
    InSine = 1,
    OutSine = 2,
    InOutSine = 3,
    InQuad = 4,
    OutQuad = 5,
    InOutQuad = 6,
    InCubic = 7,
    OutCubic = 8,
    InOutCubic = 9,
    InBack = 10,
    OutBack = 11,
    InOutBack = 12,
    InElastic = 13,
    OutElastic = 14,
    InOutElastic = 15,
    InBounce = 16,
    OutBounce = 17,
    InOutBounce = 18,
}

---@class EngineObject
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
EngineObject = {}

---@param obj EngineObject
function EngineObject.Destroy(obj) end

---@param obj EngineObject
function EngineObject.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function EngineObject.IsNull(obj) end

---@return string
function EngineObject:ToString() end

---@class EventSystem : Component
---@field Current EventSystem read-only (static)
---@field CurrentSelectedNode Node read-only
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field MultiClickTime number
---@field Name string
---@field Node Node read-only
---@field PixelDragThreshold integer
---@field ScrollPixelsPerStep number
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
EventSystem = {}

---@param invoke RepeatedInvoke?
function EventSystem:CancelInvoke(invoke) end

---@param type Type
---@return Component
function EventSystem:GetComponent(type) end

---@param button PointerButton
---@return PointerEventData
function EventSystem:GetPointerData(button) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function EventSystem:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function EventSystem:InvokeRepeating(action, delay, interval) end

---@return boolean
function EventSystem:IsPointerOverNode() end

---@param eventData PointerEventData
---@param results List<RaycastResult>
function EventSystem:RaycastAll(eventData, results) end

---@param node Node
function EventSystem:SetSelectedNode(node) end

---@param routine IEnumerator
---@return StepTask
function EventSystem:StartTask(routine) end

function EventSystem:StopAllTasks() end

---@param task StepTask
function EventSystem:StopTask(task) end

---@return string
function EventSystem:ToString() end

---@enum FillMethod
FillMethod = {
    Horizontal = 0,
    Vertical = 1,
}

---@enum FillOrigin
FillOrigin = {
    Left = 0,
    Right = 1,
    Bottom = 2,
    Top = 3,
}

---@enum FitMode
FitMode = {
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}

---@class Font : Asset
---@field Ascent integer read-only
---@field Default Font read-only (static)
---@field Descent integer read-only
---@field FaceCount integer read-only
---@field FaceIndex integer read-only
---@field Fallback Font
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field LineGap integer read-only
---@field Name string
---@field Texture Texture read-only
---@field UIDefault Font (static)
---@field UnitsPerEm integer read-only
Font = {}

---@param data string
---@param name string
---@param faceIndex integer?
---@return Font
function Font.FromBytes(data, name, faceIndex) end

---@param path string
---@param faceIndex integer?
---@return Font
function Font.FromFile(path, faceIndex) end

---@param codepoint integer
---@return boolean
function Font:CanDraw(codepoint) end

---@param codepoint integer
---@param fontSize number
---@return number
function Font:GetAdvance(codepoint, fontSize) end

---@param codepoint integer
---@return boolean
function Font:HasCharacter(codepoint) end

---@return string
function Font:ToString() end

---@class GameManager : Manager
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
GameManager = {}

---@param invoke RepeatedInvoke?
function GameManager:CancelInvoke(invoke) end

function GameManager:ExitGame() end

---@param type Type
---@return Component
function GameManager:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function GameManager:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function GameManager:InvokeRepeating(action, delay, interval) end

function GameManager:RepairGame() end

---@param routine IEnumerator
---@return StepTask
function GameManager:StartTask(routine) end

function GameManager:StopAllTasks() end

---@param task StepTask
function GameManager:StopTask(task) end

---@return string
function GameManager:ToString() end

---@class Graphic : UIBehaviour
---@field Canvas Canvas read-only
---@field Color Color
---@field Depth integer read-only
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field MainTexture Texture read-only
---@field Material Material
---@field Name string
---@field Node Node read-only
---@field RaycastTarget boolean
---@field RectTransform RectTransform read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field TintColor Color read-only
---@field Transform Transform read-only
Graphic = {}

---@param invoke RepeatedInvoke?
function Graphic:CancelInvoke(invoke) end

---@param alpha number
---@param duration number
---@param ignoreTimeScale boolean
function Graphic:CrossFadeAlpha(alpha, duration, ignoreTimeScale) end

---@param target Color
---@param duration number
---@param ignoreTimeScale boolean
---@param useAlpha boolean
function Graphic:CrossFadeColor(target, duration, ignoreTimeScale, useAlpha) end

---@param type Type
---@return Component
function Graphic:GetComponent(type) end

---@return Rect
function Graphic:GetPixelAdjustedRect() end

---@param action function
---@param delay number
---@return RepeatedInvoke
function Graphic:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function Graphic:InvokeRepeating(action, delay, interval) end

---@return boolean
function Graphic:IsActive() end

---@param screenPoint Vector2
---@param eventCamera Camera
---@return boolean
function Graphic:IsRaycastLocationValid(screenPoint, eventCamera) end

---@param vh VertexHelper
function Graphic:PopulateMesh(vh) end

function Graphic:SetAllDirty() end

function Graphic:SetLayoutDirty() end

function Graphic:SetNativeSize() end

function Graphic:SetVerticesDirty() end

---@param routine IEnumerator
---@return StepTask
function Graphic:StartTask(routine) end

function Graphic:StopAllTasks() end

---@param task StepTask
function Graphic:StopTask(task) end

---@return string
function Graphic:ToString() end

---@class GraphicRaycaster : BaseRaycaster
---@field Canvas Canvas read-only
---@field Enabled boolean
---@field EventCamera Camera read-only
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
GraphicRaycaster = {}

---@param invoke RepeatedInvoke?
function GraphicRaycaster:CancelInvoke(invoke) end

---@param type Type
---@return Component
function GraphicRaycaster:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function GraphicRaycaster:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function GraphicRaycaster:InvokeRepeating(action, delay, interval) end

---@param eventData PointerEventData
---@param results List<RaycastResult>
function GraphicRaycaster:Raycast(eventData, results) end

---@param routine IEnumerator
---@return StepTask
function GraphicRaycaster:StartTask(routine) end

function GraphicRaycaster:StopAllTasks() end

---@param task StepTask
function GraphicRaycaster:StopTask(task) end

---@return string
function GraphicRaycaster:ToString() end

---@enum GridAxis
GridAxis = {
    Horizontal = 0,
    Vertical = 1,
}

---@enum GridConstraint
GridConstraint = {
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}

---@enum GridCorner
GridCorner = {
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}

---@class GridLayoutGroup : LayoutGroup
---@field CellSize Vector2
---@field ChildAlignment TextAnchor
---@field Constraint GridConstraint
---@field ConstraintCount integer
---@field Enabled boolean
---@field FlexibleHeight number read-only
---@field FlexibleWidth number read-only
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field LayoutPriority integer read-only
---@field MinHeight number read-only
---@field MinWidth number read-only
---@field Name string
---@field Node Node read-only
---@field Padding RectOffset
---@field PreferredHeight number read-only
---@field PreferredWidth number read-only
---@field RectTransform RectTransform read-only
---@field Spacing Vector2
---@field StartAxis GridAxis
---@field StartCorner GridCorner
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
GridLayoutGroup = {}

function GridLayoutGroup:CalculateLayoutInputHorizontal() end

function GridLayoutGroup:CalculateLayoutInputVertical() end

---@param invoke RepeatedInvoke?
function GridLayoutGroup:CancelInvoke(invoke) end

---@param type Type
---@return Component
function GridLayoutGroup:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function GridLayoutGroup:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function GridLayoutGroup:InvokeRepeating(action, delay, interval) end

---@return boolean
function GridLayoutGroup:IsActive() end

function GridLayoutGroup:SetLayoutHorizontal() end

function GridLayoutGroup:SetLayoutVertical() end

---@param routine IEnumerator
---@return StepTask
function GridLayoutGroup:StartTask(routine) end

function GridLayoutGroup:StopAllTasks() end

---@param task StepTask
function GridLayoutGroup:StopTask(task) end

---@return string
function GridLayoutGroup:ToString() end

---@class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
---@field ChildAlignment TextAnchor
---@field ChildControlHeight boolean
---@field ChildControlWidth boolean
---@field ChildForceExpandHeight boolean
---@field ChildForceExpandWidth boolean
---@field Enabled boolean
---@field FlexibleHeight number read-only
---@field FlexibleWidth number read-only
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field LayoutPriority integer read-only
---@field MinHeight number read-only
---@field MinWidth number read-only
---@field Name string
---@field Node Node read-only
---@field Padding RectOffset
---@field PreferredHeight number read-only
---@field PreferredWidth number read-only
---@field RectTransform RectTransform read-only
---@field Spacing number
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
HorizontalLayoutGroup = {}

function HorizontalLayoutGroup:CalculateLayoutInputHorizontal() end

function HorizontalLayoutGroup:CalculateLayoutInputVertical() end

---@param invoke RepeatedInvoke?
function HorizontalLayoutGroup:CancelInvoke(invoke) end

---@param type Type
---@return Component
function HorizontalLayoutGroup:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function HorizontalLayoutGroup:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function HorizontalLayoutGroup:InvokeRepeating(action, delay, interval) end

---@return boolean
function HorizontalLayoutGroup:IsActive() end

function HorizontalLayoutGroup:SetLayoutHorizontal() end

function HorizontalLayoutGroup:SetLayoutVertical() end

---@param routine IEnumerator
---@return StepTask
function HorizontalLayoutGroup:StartTask(routine) end

function HorizontalLayoutGroup:StopAllTasks() end

---@param task StepTask
function HorizontalLayoutGroup:StopTask(task) end

---@return string
function HorizontalLayoutGroup:ToString() end

---@class HorizontalOrVerticalLayoutGroup : LayoutGroup
---@field ChildAlignment TextAnchor
---@field ChildControlHeight boolean
---@field ChildControlWidth boolean
---@field ChildForceExpandHeight boolean
---@field ChildForceExpandWidth boolean
---@field Enabled boolean
---@field FlexibleHeight number read-only
---@field FlexibleWidth number read-only
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field LayoutPriority integer read-only
---@field MinHeight number read-only
---@field MinWidth number read-only
---@field Name string
---@field Node Node read-only
---@field Padding RectOffset
---@field PreferredHeight number read-only
---@field PreferredWidth number read-only
---@field RectTransform RectTransform read-only
---@field Spacing number
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
HorizontalOrVerticalLayoutGroup = {}

function HorizontalOrVerticalLayoutGroup:CalculateLayoutInputHorizontal() end

function HorizontalOrVerticalLayoutGroup:CalculateLayoutInputVertical() end

---@param invoke RepeatedInvoke?
function HorizontalOrVerticalLayoutGroup:CancelInvoke(invoke) end

---@param type Type
---@return Component
function HorizontalOrVerticalLayoutGroup:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function HorizontalOrVerticalLayoutGroup:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function HorizontalOrVerticalLayoutGroup:InvokeRepeating(action, delay, interval) end

---@return boolean
function HorizontalOrVerticalLayoutGroup:IsActive() end

function HorizontalOrVerticalLayoutGroup:SetLayoutHorizontal() end

function HorizontalOrVerticalLayoutGroup:SetLayoutVertical() end

---@param routine IEnumerator
---@return StepTask
function HorizontalOrVerticalLayoutGroup:StartTask(routine) end

function HorizontalOrVerticalLayoutGroup:StopAllTasks() end

---@param task StepTask
function HorizontalOrVerticalLayoutGroup:StopTask(task) end

---@return string
function HorizontalOrVerticalLayoutGroup:ToString() end

---@enum HorizontalWrapMode
HorizontalWrapMode = {
    Wrap = 0,
    Overflow = 1,
}

---@class Image : Graphic
---@field ActiveSprite Sprite read-only
---@field Canvas Canvas read-only
---@field Color Color
---@field Depth integer read-only
---@field Enabled boolean
---@field FillAmount number
---@field FillCenter boolean
---@field FillMethod FillMethod
---@field FillOrigin FillOrigin
---@field FlexibleHeight number read-only
---@field FlexibleWidth number read-only
---@field HasBorder boolean read-only
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field LayoutPriority integer read-only
---@field MainTexture Texture read-only
---@field Material Material
---@field MinHeight number read-only
---@field MinWidth number read-only
---@field Name string
---@field Node Node read-only
---@field OverrideSprite Sprite
---@field PixelsPerUnit number read-only
---@field PixelsPerUnitMultiplier number
---@field PreferredHeight number read-only
---@field PreferredWidth number read-only
---@field PreserveAspect boolean
---@field RaycastTarget boolean
---@field RectTransform RectTransform read-only
---@field Sprite Sprite
---@field State ComponentState read-only
---@field Tag string read-only
---@field TintColor Color read-only
---@field Transform Transform read-only
---@field Type ImageType
Image = {}

function Image:CalculateLayoutInputHorizontal() end

function Image:CalculateLayoutInputVertical() end

---@param invoke RepeatedInvoke?
function Image:CancelInvoke(invoke) end

---@param alpha number
---@param duration number
---@param ignoreTimeScale boolean
function Image:CrossFadeAlpha(alpha, duration, ignoreTimeScale) end

---@param target Color
---@param duration number
---@param ignoreTimeScale boolean
---@param useAlpha boolean
function Image:CrossFadeColor(target, duration, ignoreTimeScale, useAlpha) end

---@param type Type
---@return Component
function Image:GetComponent(type) end

---@return Rect
function Image:GetPixelAdjustedRect() end

---@param action function
---@param delay number
---@return RepeatedInvoke
function Image:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function Image:InvokeRepeating(action, delay, interval) end

---@return boolean
function Image:IsActive() end

---@param screenPoint Vector2
---@param eventCamera Camera
---@return boolean
function Image:IsRaycastLocationValid(screenPoint, eventCamera) end

---@param vh VertexHelper
function Image:PopulateMesh(vh) end

function Image:SetAllDirty() end

function Image:SetLayoutDirty() end

function Image:SetNativeSize() end

function Image:SetVerticesDirty() end

---@param routine IEnumerator
---@return StepTask
function Image:StartTask(routine) end

function Image:StopAllTasks() end

---@param task StepTask
function Image:StopTask(task) end

---@return string
function Image:ToString() end

---@enum ImageType
ImageType = {
    Simple = 0,
    Sliced = 1,
    Filled = 3,
}

---@enum InputContentType
InputContentType = {
    Standard = 0,
    IntegerNumber = 1,
    DecimalNumber = 2,
    Alphanumeric = 3,
    Pin = 4,
    Password = 5,
}

---@class InputField : Selectable
---@field AsteriskChar integer
---@field CaretBlinkRate number
---@field CaretColor Color
---@field CaretPosition integer
---@field CaretWidth number
---@field CharacterLimit integer
---@field Colors ColorBlock
---@field ContentType InputContentType
---@field CurrentSelectionState SelectionState read-only
---@field DisplayText string read-only
---@field Enabled boolean
---@field Image Image read-only
---@field Interactable boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field IsFocused boolean read-only
---@field LineType InputLineType
---@field Name string
---@field Node Node read-only
---@field OnEndEdit UIEventString read-only
---@field OnSubmit UIEventString read-only
---@field OnValueChanged UIEventString read-only
---@field Placeholder Graphic
---@field ReadOnly boolean
---@field RectTransform RectTransform read-only
---@field SpriteState SpriteState
---@field State ComponentState read-only
---@field Tag string read-only
---@field TargetGraphic Graphic
---@field Text string
---@field TextComponent Text
---@field Transform Transform read-only
---@field Transition Transition
InputField = {}

function InputField:ActivateInputField() end

---@param invoke RepeatedInvoke?
function InputField:CancelInvoke(invoke) end

function InputField:DeactivateInputField() end

---@param type Type
---@return Component
function InputField:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function InputField:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function InputField:InvokeRepeating(action, delay, interval) end

---@return boolean
function InputField:IsActive() end

---@return boolean
function InputField:IsInteractable() end

---@param eventData BaseEventData
function InputField:OnDeselect(eventData) end

---@param eventData PointerEventData
function InputField:OnPointerDown(eventData) end

---@param eventData PointerEventData
function InputField:OnPointerEnter(eventData) end

---@param eventData PointerEventData
function InputField:OnPointerExit(eventData) end

---@param eventData PointerEventData
function InputField:OnPointerUp(eventData) end

---@param eventData BaseEventData
function InputField:OnSelect(eventData) end

---@param eventData BaseEventData
function InputField:OnUpdateSelected(eventData) end

function InputField:Select() end

---@param value string
function InputField:SetTextWithoutNotify(value) end

---@param routine IEnumerator
---@return StepTask
function InputField:StartTask(routine) end

function InputField:StopAllTasks() end

---@param task StepTask
function InputField:StopTask(task) end

---@return string
function InputField:ToString() end

---@enum InputLineType
InputLineType = {
    SingleLine = 0,
    MultiLineSubmit = 1,
    MultiLineNewline = 2,
}

---@enum KeyCode
KeyCode = {
    None = 0,
    Backspace = 1,
    Tab = 2,
    Enter = 3,
    Escape = 4,
    Space = 5,
    Delete = 6,
    Insert = 7,
    Left = 8,
    Right = 9,
    Up = 10,
    Down = 11,
    Home = 12,
    End = 13,
    PageUp = 14,
    PageDown = 15,
    LeftShift = 16,
    RightShift = 17,
    LeftControl = 18,
    RightControl = 19,
    LeftAlt = 20,
    RightAlt = 21,
    A = 22,
    B = 23,
    C = 24,
    D = 25,
    E = 26,
    F = 27,
    G = 28,
    H = 29,
    I = 30,
    J = 31,
    K = 32,
    L = 33,
    M = 34,
    N = 35,
    O = 36,
    P = 37,
    Q = 38,
    R = 39,
    S = 40,
    T = 41,
    U = 42,
    V = 43,
    W = 44,
    X = 45,
    Y = 46,
    Z = 47,
    Alpha0 = 48,
    Alpha1 = 49,
    Alpha2 = 50,
    Alpha3 = 51,
    Alpha4 = 52,
    Alpha5 = 53,
    Alpha6 = 54,
    Alpha7 = 55,
    Alpha8 = 56,
    Alpha9 = 57,
    F1 = 58,
    F2 = 59,
    F3 = 60,
    F4 = 61,
    F5 = 62,
    F6 = 63,
    F7 = 64,
    F8 = 65,
    F9 = 66,
    F10 = 67,
    F11 = 68,
    F12 = 69,
}

---@class LangManager : Manager
---@field ENG string read-only (static)
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field KR string read-only (static)
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field TH string read-only (static)
---@field Tag string read-only
---@field Transform Transform read-only
---@field VN string read-only (static)
---@field ZH_CN string read-only (static)
---@field ZH_HK string read-only (static)
LangManager = {}

---@param invoke RepeatedInvoke?
function LangManager:CancelInvoke(invoke) end

---@param code string
function LangManager:Change(code) end

---@return string
function LangManager:Currency() end

---@return string
function LangManager:Current() end

---@return boolean
function LangManager:Enabled() end

---@return string
function LangManager:Font() end

---@param type Type
---@return Component
function LangManager:GetComponent(type) end

function LangManager:Initialize() end

---@param action function
---@param delay number
---@return RepeatedInvoke
function LangManager:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function LangManager:InvokeRepeating(action, delay, interval) end

---@param routine IEnumerator
---@return StepTask
function LangManager:StartTask(routine) end

function LangManager:StopAllTasks() end

---@param task StepTask
function LangManager:StopTask(task) end

---@return string
function LangManager:ToString() end

---@class LayerManager : Manager
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Native Transform read-only
---@field Node Node read-only
---@field ScreenScale Vector3 read-only
---@field ScreenSize Vector2 read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field UIBackground Transform read-only
---@field UIEffect Transform read-only
---@field UIModule Transform read-only
---@field UIPopup Transform read-only
---@field UIRoot Transform read-only
---@field UIWindow Transform read-only
LayerManager = {}

---@param pixel number
function LayerManager:Adjust(pixel) end

---@param invoke RepeatedInvoke?
function LayerManager:CancelInvoke(invoke) end

---@param type Type
---@return Component
function LayerManager:GetComponent(type) end

function LayerManager:Initialize() end

---@param action function
---@param delay number
---@return RepeatedInvoke
function LayerManager:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function LayerManager:InvokeRepeating(action, delay, interval) end

---@param routine IEnumerator
---@return StepTask
function LayerManager:StartTask(routine) end

function LayerManager:StopAllTasks() end

---@param task StepTask
function LayerManager:StopTask(task) end

---@return string
function LayerManager:ToString() end

---@class LayoutElement : UIBehaviour
---@field Enabled boolean
---@field FlexibleHeight number
---@field FlexibleWidth number
---@field IgnoreLayout boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field LayoutPriority integer
---@field MinHeight number
---@field MinWidth number
---@field Name string
---@field Node Node read-only
---@field PreferredHeight number
---@field PreferredWidth number
---@field RectTransform RectTransform read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
LayoutElement = {}

function LayoutElement:CalculateLayoutInputHorizontal() end

function LayoutElement:CalculateLayoutInputVertical() end

---@param invoke RepeatedInvoke?
function LayoutElement:CancelInvoke(invoke) end

---@param type Type
---@return Component
function LayoutElement:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function LayoutElement:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function LayoutElement:InvokeRepeating(action, delay, interval) end

---@return boolean
function LayoutElement:IsActive() end

---@param routine IEnumerator
---@return StepTask
function LayoutElement:StartTask(routine) end

function LayoutElement:StopAllTasks() end

---@param task StepTask
function LayoutElement:StopTask(task) end

---@return string
function LayoutElement:ToString() end

---@class LayoutGroup : UIBehaviour
---@field ChildAlignment TextAnchor
---@field Enabled boolean
---@field FlexibleHeight number read-only
---@field FlexibleWidth number read-only
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field LayoutPriority integer read-only
---@field MinHeight number read-only
---@field MinWidth number read-only
---@field Name string
---@field Node Node read-only
---@field Padding RectOffset
---@field PreferredHeight number read-only
---@field PreferredWidth number read-only
---@field RectTransform RectTransform read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
LayoutGroup = {}

function LayoutGroup:CalculateLayoutInputHorizontal() end

function LayoutGroup:CalculateLayoutInputVertical() end

---@param invoke RepeatedInvoke?
function LayoutGroup:CancelInvoke(invoke) end

---@param type Type
---@return Component
function LayoutGroup:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function LayoutGroup:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function LayoutGroup:InvokeRepeating(action, delay, interval) end

---@return boolean
function LayoutGroup:IsActive() end

function LayoutGroup:SetLayoutHorizontal() end

function LayoutGroup:SetLayoutVertical() end

---@param routine IEnumerator
---@return StepTask
function LayoutGroup:StartTask(routine) end

function LayoutGroup:StopAllTasks() end

---@param task StepTask
function LayoutGroup:StopTask(task) end

---@return string
function LayoutGroup:ToString() end

---@enum LoopType
LoopType = {
    Restart = 0,
    Yoyo = 1,
}

---@class LuaHelper
LuaHelper = {}

---@return AssetManager
function LuaHelper.GetAssetManager() end

---@return AudioManager
function LuaHelper.GetAudioManager() end

---@return GameManager
function LuaHelper.GetGameManager() end

---@return LangManager
function LuaHelper.GetLangManager() end

---@return LayerManager
function LuaHelper.GetLayerManager() end

---@return NetworkManager
function LuaHelper.GetNetManager() end

---@param name string
---@return Type
function LuaHelper.GetType(name) end

---@class LuaListener : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field data any
---@field onClick function
---@field onDestroy function
---@field onStart function
LuaListener = {}

---@overload fun(component: Component): LuaListener
---@overload fun(node: Node, data: any): LuaListener
---@overload fun(component: Component, data: any): LuaListener
---@param node Node
---@return LuaListener
function LuaListener.Get(node) end

---@param invoke RepeatedInvoke?
function LuaListener:CancelInvoke(invoke) end

---@param type Type
---@return Component
function LuaListener:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function LuaListener:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function LuaListener:InvokeRepeating(action, delay, interval) end

---@param eventData PointerEventData
function LuaListener:OnPointerClick(eventData) end

---@param routine IEnumerator
---@return StepTask
function LuaListener:StartTask(routine) end

function LuaListener:StopAllTasks() end

---@param task StepTask
function LuaListener:StopTask(task) end

---@return string
function LuaListener:ToString() end

---@class LuaManager : Manager
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
LuaManager = {}

---@param invoke RepeatedInvoke?
function LuaManager:CancelInvoke(invoke) end

---@param type Type
---@return Component
function LuaManager:GetComponent(type) end

---@param name string
---@return function
function LuaManager:GetFunction(name) end

function LuaManager:Initialize() end

---@param action function
---@param delay number
---@return RepeatedInvoke
function LuaManager:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function LuaManager:InvokeRepeating(action, delay, interval) end

---@return IEnumerator
function LuaManager:Restart() end

---@param routine IEnumerator
---@return StepTask
function LuaManager:StartTask(routine) end

function LuaManager:StopAllTasks() end

---@param task StepTask
function LuaManager:StopTask(task) end

---@return string
function LuaManager:ToString() end

---@class MainCharacterAnimation : CharacterAnimation
---@field Direction Status
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field IsMoving boolean read-only
---@field Name string
---@field Node Node read-only
---@field Position Vector3
---@field State ComponentState read-only
---@field Tag string read-only
---@field Tick number
---@field Transform Transform read-only
---@field anim UISpriteRenderAnimation
---@field character CharacterData
---@field onEnterTrigger function
---@field onExitTrigger function
---@field onFinish function
---@field onNextStep function
---@field onStopStep function
---@field onUpdate function
---@field onVerify function
---@field shadow SpriteRenderer
---@field status Status
MainCharacterAnimation = {}

---@param dir Vector3
---@return Status
function MainCharacterAnimation:CalculateStatus(dir) end

---@param invoke RepeatedInvoke?
function MainCharacterAnimation:CancelInvoke(invoke) end

function MainCharacterAnimation:Fade() end

---@param type Type
---@return Component
function MainCharacterAnimation:GetComponent(type) end

---@param data CharacterData
function MainCharacterAnimation:InitData(data) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function MainCharacterAnimation:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function MainCharacterAnimation:InvokeRepeating(action, delay, interval) end

---@param dir Vector3
---@param speed number
function MainCharacterAnimation:MoveDirect(dir, speed) end

---@param target Vector3
---@param speed number
function MainCharacterAnimation:MoveTo(target, speed) end

---@param val number
function MainCharacterAnimation:SetAlpha(val) end

---@param val Status
function MainCharacterAnimation:SetStatus(val) end

---@param routine IEnumerator
---@return StepTask
function MainCharacterAnimation:StartTask(routine) end

function MainCharacterAnimation:Stop() end

function MainCharacterAnimation:StopAllTasks() end

function MainCharacterAnimation:StopDirect() end

---@param task StepTask
function MainCharacterAnimation:StopTask(task) end

---@return string
function MainCharacterAnimation:ToString() end

---@class Manager : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
Manager = {}

---@param invoke RepeatedInvoke?
function Manager:CancelInvoke(invoke) end

---@param type Type
---@return Component
function Manager:GetComponent(type) end

function Manager:Initialize() end

---@param action function
---@param delay number
---@return RepeatedInvoke
function Manager:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function Manager:InvokeRepeating(action, delay, interval) end

---@param routine IEnumerator
---@return StepTask
function Manager:StartTask(routine) end

function Manager:StopAllTasks() end

---@param task StepTask
function Manager:StopTask(task) end

---@return string
function Manager:ToString() end

---@class Material : Asset
---@field Colors IReadOnlyDictionary<string, Color> read-only
---@field Floats IReadOnlyDictionary<string, number> read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Shader string
---@field TextureNames IEnumerable<string> read-only
---@field TextureReferences IReadOnlyDictionary<string, AssetReference> read-only
Material = {}

---@param json string
---@param sourceName string
---@param name string?
---@return Material
function Material.Parse(json, sourceName, name) end

---@param name string
---@return Color
function Material:GetColor(name) end

---@param name string
---@return number
function Material:GetFloat(name) end

---@param name string
---@return Texture
function Material:GetTexture(name) end

---@param name string
---@return boolean
function Material:HasProperty(name) end

---@param name string
---@param value Color
function Material:SetColor(name, value) end

---@param name string
---@param value number
function Material:SetFloat(name, value) end

---@param name string
---@param texture Texture
function Material:SetTexture(name, texture) end

---@param name string
---@param reference AssetReference
function Material:SetTextureReference(name, reference) end

---@return string
function Material:ToString() end

---@enum MovementType
MovementType = {
    Unrestricted = 0,
    Elastic = 1,
    Clamped = 2,
}

---@class NetworkManager : Manager
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
NetworkManager = {}

---@param _event integer
---@param data ByteBuffer
function NetworkManager.AddEvent(_event, data) end

---@param invoke RepeatedInvoke?
function NetworkManager:CancelInvoke(invoke) end

---@param host string
---@param port integer
function NetworkManager:Connect(host, port) end

function NetworkManager:Disconnect() end

---@param type Type
---@return Component
function NetworkManager:GetComponent(type) end

function NetworkManager:Initialize() end

---@param action function
---@param delay number
---@return RepeatedInvoke
function NetworkManager:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function NetworkManager:InvokeRepeating(action, delay, interval) end

---@return boolean
function NetworkManager:IsConnected() end

---@param buffer ByteBuffer
function NetworkManager:SendMessage(buffer) end

---@param routine IEnumerator
---@return StepTask
function NetworkManager:StartTask(routine) end

function NetworkManager:StopAllTasks() end

---@param task StepTask
function NetworkManager:StopTask(task) end

---@return string
function NetworkManager:ToString() end

---@class Node : EngineObject
---@field ActiveInHierarchy boolean read-only
---@field ActiveSelf boolean read-only
---@field ChildCount integer read-only
---@field Children IReadOnlyList<Node> read-only
---@field Components IReadOnlyList<Component> read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field IsKept boolean read-only
---@field Layer integer
---@field Name string
---@field Parent Node read-only
---@field Root Node read-only
---@field SiblingIndex integer
---@field Tag string
---@field Transform Transform read-only
---@overload fun(name?: string): Node
---@overload fun(name: string, transformType: Type): Node
Node = {}

---@overload fun(name: string, transformType: Type): Node
---@param name string?
---@return Node
function Node.New(name) end

---@param original Node
---@param parent Node?
---@return Node
function Node.Instantiate(original, parent) end

---@param type Type
---@return Component
function Node:AddComponent(type) end

---@param path string
---@return Node
function Node:Find(path) end

---@param index integer
---@return Node
function Node:GetChild(index) end

---@overload fun(typeName: string): Component
---@param type Type
---@return Component
function Node:GetComponent(type) end

---@param other Node
---@return boolean
function Node:IsChildOf(other) end

function Node:KeepAcrossSceneLoads() end

---@return IEnumerable<Node>
function Node:SelfAndDescendants() end

---@param value boolean
function Node:SetActive(value) end

function Node:SetAsFirstSibling() end

function Node:SetAsLastSibling() end

---@param parent Node
function Node:SetParent(parent) end

---@return string
function Node:ToString() end

---@class NodeTemplate : EngineObject
---@field SourceName string read-only
NodeTemplate = {}

---@param parent Node?
---@return Node
function NodeTemplate:Instantiate(parent) end

---@class OptionData
---@field Image Sprite
---@field Text string
---@overload fun(): OptionData
---@overload fun(text: string, image?: Sprite): OptionData
OptionData = {}

---@overload fun(text: string, image?: Sprite): OptionData
---@return OptionData
function OptionData.New() end

---@class ParticleGraphic : Graphic
---@field Canvas Canvas read-only
---@field Color Color
---@field Depth integer read-only
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field MainTexture Texture read-only
---@field Material Material
---@field Name string
---@field Node Node read-only
---@field RaycastTarget boolean
---@field RectTransform RectTransform read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field TintColor Color read-only
---@field Transform Transform read-only
ParticleGraphic = {}

---@param invoke RepeatedInvoke?
function ParticleGraphic:CancelInvoke(invoke) end

---@param alpha number
---@param duration number
---@param ignoreTimeScale boolean
function ParticleGraphic:CrossFadeAlpha(alpha, duration, ignoreTimeScale) end

---@param target Color
---@param duration number
---@param ignoreTimeScale boolean
---@param useAlpha boolean
function ParticleGraphic:CrossFadeColor(target, duration, ignoreTimeScale, useAlpha) end

---@param type Type
---@return Component
function ParticleGraphic:GetComponent(type) end

---@return Rect
function ParticleGraphic:GetPixelAdjustedRect() end

---@param action function
---@param delay number
---@return RepeatedInvoke
function ParticleGraphic:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function ParticleGraphic:InvokeRepeating(action, delay, interval) end

---@return boolean
function ParticleGraphic:IsActive() end

---@param screenPoint Vector2
---@param eventCamera Camera
---@return boolean
function ParticleGraphic:IsRaycastLocationValid(screenPoint, eventCamera) end

---@param vh VertexHelper
function ParticleGraphic:PopulateMesh(vh) end

function ParticleGraphic:SetAllDirty() end

function ParticleGraphic:SetLayoutDirty() end

function ParticleGraphic:SetNativeSize() end

function ParticleGraphic:SetVerticesDirty() end

---@param routine IEnumerator
---@return StepTask
function ParticleGraphic:StartTask(routine) end

function ParticleGraphic:StopAllTasks() end

---@param task StepTask
function ParticleGraphic:StopTask(task) end

---@return string
function ParticleGraphic:ToString() end

---@class ParticleRenderer : Renderer2D
---@field Color Color
---@field DrawTexture Texture read-only
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field SortingLayerName string
---@field SortingOrder integer
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
ParticleRenderer = {}

---@param invoke RepeatedInvoke?
function ParticleRenderer:CancelInvoke(invoke) end

---@param type Type
---@return Component
function ParticleRenderer:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function ParticleRenderer:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function ParticleRenderer:InvokeRepeating(action, delay, interval) end

---@param routine IEnumerator
---@return StepTask
function ParticleRenderer:StartTask(routine) end

function ParticleRenderer:StopAllTasks() end

---@param task StepTask
function ParticleRenderer:StopTask(task) end

---@return string
function ParticleRenderer:ToString() end

---@class ParticleSystem : Component
---@field BurstCount integer
---@field ConeAngle number
---@field Direction number
---@field Duration number
---@field EmissionRate number
---@field Enabled boolean
---@field EndColor Color
---@field EndSizeFactor number
---@field Gravity Vector2
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field IsEmitting boolean read-only
---@field Looping boolean
---@field MaxParticles integer
---@field Name string
---@field Node Node read-only
---@field ParticleCount integer read-only
---@field PlayOnAwake boolean
---@field Seed integer
---@field SpeedVariation number
---@field Sprite Sprite
---@field StartColor Color
---@field StartLifetime number
---@field StartSize number
---@field StartSpeed number
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field UseUnscaledTime boolean
ParticleSystem = {}

---@param invoke RepeatedInvoke?
function ParticleSystem:CancelInvoke(invoke) end

function ParticleSystem:Clear() end

---@param life01 number
---@return Color
function ParticleSystem:ColorAt(life01) end

---@param count integer
function ParticleSystem:Emit(count) end

---@param type Type
---@return Component
function ParticleSystem:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function ParticleSystem:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function ParticleSystem:InvokeRepeating(action, delay, interval) end

---@return boolean
function ParticleSystem:IsAlive() end

function ParticleSystem:Play() end

---@param seconds number
function ParticleSystem:Simulate(seconds) end

---@param p Particle
---@return number
---@return Particle
function ParticleSystem:SizeAt(p) end

---@param routine IEnumerator
---@return StepTask
function ParticleSystem:StartTask(routine) end

---@overload fun(clear: boolean)
function ParticleSystem:Stop() end

function ParticleSystem:StopAllTasks() end

---@param task StepTask
function ParticleSystem:StopTask(task) end

---@return string
function ParticleSystem:ToString() end

---@class PlayerCharacterAnimation : CharacterAnimation
---@field Direction Status
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field IsMoving boolean read-only
---@field Name string
---@field Node Node read-only
---@field Position Vector3
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field anim UISpriteRenderAnimation
---@field character CharacterData
---@field onFinish function
---@field shadow SpriteRenderer
---@field status Status
PlayerCharacterAnimation = {}

---@param dir Vector3
---@return Status
function PlayerCharacterAnimation:CalculateStatus(dir) end

---@param invoke RepeatedInvoke?
function PlayerCharacterAnimation:CancelInvoke(invoke) end

function PlayerCharacterAnimation:Fade() end

---@param type Type
---@return Component
function PlayerCharacterAnimation:GetComponent(type) end

---@param data CharacterData
function PlayerCharacterAnimation:InitData(data) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function PlayerCharacterAnimation:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function PlayerCharacterAnimation:InvokeRepeating(action, delay, interval) end

---@param path List<Vector3>
---@param speed number
function PlayerCharacterAnimation:MovePath(path, speed) end

---@param target Vector3
---@param speed number
function PlayerCharacterAnimation:MoveTo(target, speed) end

---@param val number
function PlayerCharacterAnimation:SetAlpha(val) end

---@param val Status
function PlayerCharacterAnimation:SetStatus(val) end

---@param routine IEnumerator
---@return StepTask
function PlayerCharacterAnimation:StartTask(routine) end

function PlayerCharacterAnimation:Stop() end

function PlayerCharacterAnimation:StopAllTasks() end

---@param task StepTask
function PlayerCharacterAnimation:StopTask(task) end

---@return string
function PlayerCharacterAnimation:ToString() end

---@enum PointerButton
PointerButton = {
    Left = 0,
    Right = 1,
    Middle = 2,
}

---@class PointerEventData : BaseEventData
---@field Button PointerButton
---@field ClickCount integer
---@field ClickTime number
---@field Delta Vector2
---@field Dragging boolean
---@field EligibleForClick boolean
---@field EnterEventCamera Camera read-only
---@field EventSystem EventSystem read-only
---@field Hovered List<Node> read-only
---@field LastPress Node
---@field PointerCurrentRaycast RaycastResult
---@field PointerDrag Node
---@field PointerEnter Node
---@field PointerPress Node
---@field PointerPressRaycast RaycastResult
---@field Position Vector2
---@field PressEventCamera Camera read-only
---@field PressPosition Vector2
---@field RawPointerPress Node
---@field ScrollDelta Vector2
---@field SelectedNode Node read-only
---@field UseDragThreshold boolean
---@field Used boolean read-only
PointerEventData = {}

---@return boolean
function PointerEventData:IsPointerMoving() end

---@return boolean
function PointerEventData:IsScrolling() end

---@return string
function PointerEventData:ToString() end

function PointerEventData:Use() end

---@class PointerListener : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field PointerDown function
---@field PointerUp function
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field data any
PointerListener = {}

---@overload fun(transform: Transform): PointerListener
---@overload fun(component: Component): PointerListener
---@overload fun(node: Node, data: any): PointerListener
---@overload fun(transform: Transform, data: any): PointerListener
---@overload fun(component: Component, data: any): PointerListener
---@param node Node
---@return PointerListener
function PointerListener.Get(node) end

---@param invoke RepeatedInvoke?
function PointerListener:CancelInvoke(invoke) end

---@param type Type
---@return Component
function PointerListener:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function PointerListener:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function PointerListener:InvokeRepeating(action, delay, interval) end

---@param eventData PointerEventData
function PointerListener:OnPointerDown(eventData) end

---@param eventData PointerEventData
function PointerListener:OnPointerUp(eventData) end

---@param routine IEnumerator
---@return StepTask
function PointerListener:StartTask(routine) end

function PointerListener:StopAllTasks() end

---@param task StepTask
function PointerListener:StopTask(task) end

---@return string
function PointerListener:ToString() end

---@class Preferences
---@field FileName string read-only (static)
Preferences = {}

function Preferences.DeleteAll() end

---@param key string
function Preferences.DeleteKey(key) end

---@overload fun(key: string, defaultValue: number): number
---@param key string
---@return number
function Preferences.GetFloat(key) end

---@overload fun(key: string, defaultValue: integer): integer
---@param key string
---@return integer
function Preferences.GetInt(key) end

---@overload fun(key: string, defaultValue: string): string
---@param key string
---@return string
function Preferences.GetString(key) end

---@param key string
---@return boolean
function Preferences.HasKey(key) end

function Preferences.Save() end

---@param key string
---@param value number
function Preferences.SetFloat(key, value) end

---@param key string
---@param value integer
function Preferences.SetInt(key, value) end

---@param key string
---@param value string
function Preferences.SetString(key, value) end

---@class RawImage : Graphic
---@field Canvas Canvas read-only
---@field Color Color
---@field Depth integer read-only
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field MainTexture Texture read-only
---@field Material Material
---@field Name string
---@field Node Node read-only
---@field RaycastTarget boolean
---@field RectTransform RectTransform read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Texture Texture
---@field TintColor Color read-only
---@field Transform Transform read-only
---@field UvRect Rect
RawImage = {}

---@param invoke RepeatedInvoke?
function RawImage:CancelInvoke(invoke) end

---@param alpha number
---@param duration number
---@param ignoreTimeScale boolean
function RawImage:CrossFadeAlpha(alpha, duration, ignoreTimeScale) end

---@param target Color
---@param duration number
---@param ignoreTimeScale boolean
---@param useAlpha boolean
function RawImage:CrossFadeColor(target, duration, ignoreTimeScale, useAlpha) end

---@param type Type
---@return Component
function RawImage:GetComponent(type) end

---@return Rect
function RawImage:GetPixelAdjustedRect() end

---@param action function
---@param delay number
---@return RepeatedInvoke
function RawImage:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function RawImage:InvokeRepeating(action, delay, interval) end

---@return boolean
function RawImage:IsActive() end

---@param screenPoint Vector2
---@param eventCamera Camera
---@return boolean
function RawImage:IsRaycastLocationValid(screenPoint, eventCamera) end

---@param vh VertexHelper
function RawImage:PopulateMesh(vh) end

function RawImage:SetAllDirty() end

function RawImage:SetLayoutDirty() end

function RawImage:SetNativeSize() end

function RawImage:SetVerticesDirty() end

---@param routine IEnumerator
---@return StepTask
function RawImage:StartTask(routine) end

function RawImage:StopAllTasks() end

---@param task StepTask
function RawImage:StopTask(task) end

---@return string
function RawImage:ToString() end

---@class RectMask2D : UIBehaviour
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field Padding Vector4
---@field RectTransform RectTransform read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
RectMask2D = {}

---@param invoke RepeatedInvoke?
function RectMask2D:CancelInvoke(invoke) end

---@param type Type
---@return Component
function RectMask2D:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function RectMask2D:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function RectMask2D:InvokeRepeating(action, delay, interval) end

---@return boolean
function RectMask2D:IsActive() end

---@param routine IEnumerator
---@return StepTask
function RectMask2D:StartTask(routine) end

function RectMask2D:StopAllTasks() end

---@param task StepTask
function RectMask2D:StopTask(task) end

---@return string
function RectMask2D:ToString() end

---@class RectTransform : Transform
---@field AnchorMax Vector2
---@field AnchorMin Vector2
---@field AnchoredPosition Vector2
---@field AnchoredPosition3D Vector3
---@field ChildCount integer read-only
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field LocalEulerAngles Vector3
---@field LocalPosition Vector3
---@field LocalRotation Quaternion
---@field LocalScale Vector3
---@field LocalToWorldMatrix Matrix4x4 read-only
---@field LossyScale Vector3 read-only
---@field Name string
---@field Node Node read-only
---@field OffsetMax Vector2
---@field OffsetMin Vector2
---@field Parent Transform read-only
---@field ParentRect Rect read-only
---@field Pivot Vector2
---@field Position Vector3
---@field Rect Rect read-only
---@field SizeDelta Vector2
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field WorldToLocalMatrix Matrix4x4 read-only
RectTransform = {}

---@param invoke RepeatedInvoke?
function RectTransform:CancelInvoke(invoke) end

---@param path string
---@return Transform
function RectTransform:Find(path) end

---@param index integer
---@return Transform
function RectTransform:GetChild(index) end

---@param type Type
---@return Component
function RectTransform:GetComponent(type) end

---@return integer
function RectTransform:GetSiblingIndex() end

---@return Vector3[]
function RectTransform:GetWorldCorners() end

---@param world Vector3
---@return Vector3
function RectTransform:InverseTransformPoint(world) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function RectTransform:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function RectTransform:InvokeRepeating(action, delay, interval) end

function RectTransform:SetAsFirstSibling() end

function RectTransform:SetAsLastSibling() end

---@param edge RectTransformEdge
---@param inset number
---@param size number
function RectTransform:SetInsetAndSizeFromParentEdge(edge, inset, size) end

---@param anchorMin Vector2
---@param anchorMax Vector2
---@param pivot Vector2
---@param anchoredPosition Vector2
---@param sizeDelta Vector2
function RectTransform:SetLayout(anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta) end

---@param parent Transform
---@param worldPositionStays boolean?
function RectTransform:SetParent(parent, worldPositionStays) end

---@param index integer
function RectTransform:SetSiblingIndex(index) end

---@param axis RectTransformAxis
---@param size number
function RectTransform:SetSizeWithCurrentAnchors(axis, size) end

---@param routine IEnumerator
---@return StepTask
function RectTransform:StartTask(routine) end

function RectTransform:StopAllTasks() end

---@param task StepTask
function RectTransform:StopTask(task) end

function RectTransform:Stretch() end

---@return string
function RectTransform:ToString() end

---@param local_ Vector3
---@return Vector3
function RectTransform:TransformPoint(local_) end

---@enum RectTransformAxis
RectTransformAxis = {
    Horizontal = 0,
    Vertical = 1,
}

---@enum RectTransformEdge
RectTransformEdge = {
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}

---@class RectTransformUtility
RectTransformUtility = {}

---@param root RectTransform
---@param child RectTransform
---@return Rect
function RectTransformUtility.CalculateRelativeRectTransformBounds(root, child) end

---@param rect RectTransform
---@param screenPoint Vector2
---@param camera Camera
---@return boolean
function RectTransformUtility.RectangleContainsScreenPoint(rect, screenPoint, camera) end

---@param rect RectTransform
---@param screenPoint Vector2
---@param camera Camera
---@return boolean
---@return Vector2
function RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, camera) end

---@param rect RectTransform
---@param screenPoint Vector2
---@param camera Camera
---@return boolean
---@return Vector3
function RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, screenPoint, camera) end

---@param camera Camera
---@param worldPoint Vector3
---@return Vector2
function RectTransformUtility.WorldToScreenPoint(camera, worldPoint) end

---@enum RenderMode
RenderMode = {
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}

---@class Renderer2D : Component
---@field DrawTexture Texture read-only
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field SortingLayerName string
---@field SortingOrder integer
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
Renderer2D = {}

---@param invoke RepeatedInvoke?
function Renderer2D:CancelInvoke(invoke) end

---@param type Type
---@return Component
function Renderer2D:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function Renderer2D:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function Renderer2D:InvokeRepeating(action, delay, interval) end

---@param routine IEnumerator
---@return StepTask
function Renderer2D:StartTask(routine) end

function Renderer2D:StopAllTasks() end

---@param task StepTask
function Renderer2D:StopTask(task) end

---@return string
function Renderer2D:ToString() end

---@class Resources
Resources = {}

---@param name string
---@param wanted Type
---@return any
function Resources.Load(name, wanted) end

---@class SDKAdapter : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
SDKAdapter = {}

---@return SDKAdapter
function SDKAdapter.GetInstance() end

---@param type integer
function SDKAdapter:Bind(type) end

---@param invoke RepeatedInvoke?
function SDKAdapter:CancelInvoke(invoke) end

---@param text string
function SDKAdapter:CopyText(text) end

---@param type Type
---@return Component
function SDKAdapter:GetComponent(type) end

---@return string
function SDKAdapter:GetDeviceID() end

---@param action function
---@param delay number
---@return RepeatedInvoke
function SDKAdapter:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function SDKAdapter:InvokeRepeating(action, delay, interval) end

---@param type integer
function SDKAdapter:Login(type) end

function SDKAdapter:Logout() end

---@param productId string
---@param amount integer
---@return string
function SDKAdapter:Order(productId, amount) end

---@param orderId string
function SDKAdapter:Purchase(orderId) end

---@param url string
---@param data string
function SDKAdapter:Report(url, data) end

---@param routine IEnumerator
---@return StepTask
function SDKAdapter:StartTask(routine) end

function SDKAdapter:StopAllTasks() end

---@param task StepTask
function SDKAdapter:StopTask(task) end

---@return string
function SDKAdapter:ToString() end

---@param json string
---@param type integer
function SDKAdapter:Upload(json, type) end

---@param receipt string
---@return boolean
function SDKAdapter:Verify(receipt) end

---@param text string
function SDKAdapter:onCallbackFaild(text) end

---@param text string
function SDKAdapter:onCallbackSuccess(text) end

function SDKAdapter:onExit() end

function SDKAdapter:onExitSuccess() end

---@param text string
function SDKAdapter:onFailed(text) end

---@param error string
function SDKAdapter:onInitFailed(error) end

function SDKAdapter:onInitSuccess() end

---@param error string
function SDKAdapter:onLoginFailed(error) end

---@param user ChannelUser
function SDKAdapter:onLoginSuccess(user) end

function SDKAdapter:onLogoutSuccess() end

---@param orderId string
function SDKAdapter:onPayCancel(orderId) end

---@param orderId string
---@param error string
function SDKAdapter:onPayFailed(orderId, error) end

---@param orderId string
---@param receipt string
function SDKAdapter:onPaySuccess(orderId, receipt) end

function SDKAdapter:onPrivaceAgree() end

function SDKAdapter:onPrivaceRefuse() end

---@param text string
function SDKAdapter:onSucceed(text) end

---@param user ChannelUser
function SDKAdapter:onSwitchAccountSuccess(user) end

---@class SceneController : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field SortingTime number
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field block Tilemap
---@field mainCharacter MainCharacterAnimation
---@field onClickScene function
---@field onReady function
---@field size Vector2
---@field speed number
SceneController = {}

---@param chr Transform
function SceneController:AddChr(chr) end

---@param x integer
---@param y integer
function SceneController:BlockCell(x, y) end

---@param invoke RepeatedInvoke?
function SceneController:CancelInvoke(invoke) end

---@param x integer
---@param y integer
---@return boolean
function SceneController:CheckBlock(x, y) end

---@param endX integer
---@param endY integer
---@return List<Vector3>
function SceneController:FindPath(endX, endY) end

---@param start Vector2
---@param end_ Vector2
---@return List<Vector3>
function SceneController:FindPathOther(start, end_) end

---@param endX integer
---@param endY integer
---@return List<Vector2>
function SceneController:FindPathRaw(endX, endY) end

---@param type Type
---@return Component
function SceneController:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function SceneController:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function SceneController:InvokeRepeating(action, delay, interval) end

---@param direction Vector3
function SceneController:MoveDirect(direction) end

---@param path List<Vector3>
function SceneController:MovePath(path) end

---@param point Vector3
function SceneController:MoveTo(point) end

---@param chr Transform
function SceneController:RemoveChr(chr) end

---@param target Transform
function SceneController:SetCameraFollow(target) end

---@param dis number
function SceneController:SetCameraSize(dis) end

---@param x integer
---@param y integer
---@param cost number
function SceneController:SetCellCost(x, y, cost) end

function SceneController:SortingChr() end

---@param routine IEnumerator
---@return StepTask
function SceneController:StartTask(routine) end

function SceneController:StopAllTasks() end

function SceneController:StopDirect() end

---@param task StepTask
function SceneController:StopTask(task) end

---@return string
function SceneController:ToString() end

---@param x integer
---@param y integer
function SceneController:UnblockCell(x, y) end

---@param x integer
---@param y integer
function SceneController:UnblockCell2(x, y) end

---@class SceneManager
---@field ActiveSceneIndex integer read-only (static)
---@field SceneCount integer read-only (static)
SceneManager = {}

---@param index integer
function SceneManager.LoadScene(index) end

---@class Screen
---@field Height integer read-only (static)
---@field Width integer read-only (static)
Screen = {}

---@enum ScreenMatchMode
ScreenMatchMode = {
    MatchWidthOrHeight = 0,
    Expand = 1,
    Shrink = 2,
}

---@class ScrollRect : UIBehaviour
---@field Content RectTransform
---@field DecelerationRate number
---@field Elasticity number
---@field Enabled boolean
---@field Horizontal boolean
---@field HorizontalNormalizedPosition number
---@field HorizontalScrollbar Scrollbar
---@field Inertia boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field IsDragging boolean read-only
---@field MovementType MovementType
---@field Name string
---@field Node Node read-only
---@field NormalizedPosition Vector2
---@field OnValueChanged UIEventVector2 read-only
---@field RectTransform RectTransform read-only
---@field ScrollSensitivity number
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field Velocity Vector2
---@field Vertical boolean
---@field VerticalNormalizedPosition number
---@field VerticalScrollbar Scrollbar
---@field Viewport RectTransform
ScrollRect = {}

---@param invoke RepeatedInvoke?
function ScrollRect:CancelInvoke(invoke) end

---@param type Type
---@return Component
function ScrollRect:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function ScrollRect:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function ScrollRect:InvokeRepeating(action, delay, interval) end

---@return boolean
function ScrollRect:IsActive() end

---@param eventData PointerEventData
function ScrollRect:OnBeginDrag(eventData) end

---@param eventData PointerEventData
function ScrollRect:OnDrag(eventData) end

---@param eventData PointerEventData
function ScrollRect:OnEndDrag(eventData) end

---@param eventData PointerEventData
function ScrollRect:OnInitializePotentialDrag(eventData) end

---@param eventData PointerEventData
function ScrollRect:OnScroll(eventData) end

---@param routine IEnumerator
---@return StepTask
function ScrollRect:StartTask(routine) end

function ScrollRect:StopAllTasks() end

function ScrollRect:StopMovement() end

---@param task StepTask
function ScrollRect:StopTask(task) end

---@return string
function ScrollRect:ToString() end

---@class Scrollbar : Selectable
---@field Colors ColorBlock
---@field CurrentSelectionState SelectionState read-only
---@field Direction SliderDirection
---@field Enabled boolean
---@field HandleRect RectTransform
---@field Image Image read-only
---@field Interactable boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field MinHandleLength number
---@field Name string
---@field Node Node read-only
---@field OnValueChanged UIEventFloat read-only
---@field RectTransform RectTransform read-only
---@field Size number
---@field SpriteState SpriteState
---@field State ComponentState read-only
---@field Tag string read-only
---@field TargetGraphic Graphic
---@field Transform Transform read-only
---@field Transition Transition
---@field Value number
Scrollbar = {}

---@param invoke RepeatedInvoke?
function Scrollbar:CancelInvoke(invoke) end

---@param type Type
---@return Component
function Scrollbar:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function Scrollbar:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function Scrollbar:InvokeRepeating(action, delay, interval) end

---@return boolean
function Scrollbar:IsActive() end

---@return boolean
function Scrollbar:IsInteractable() end

---@param eventData PointerEventData
function Scrollbar:OnBeginDrag(eventData) end

---@param eventData BaseEventData
function Scrollbar:OnDeselect(eventData) end

---@param eventData PointerEventData
function Scrollbar:OnDrag(eventData) end

---@param eventData PointerEventData
function Scrollbar:OnInitializePotentialDrag(eventData) end

---@param eventData PointerEventData
function Scrollbar:OnPointerDown(eventData) end

---@param eventData PointerEventData
function Scrollbar:OnPointerEnter(eventData) end

---@param eventData PointerEventData
function Scrollbar:OnPointerExit(eventData) end

---@param eventData PointerEventData
function Scrollbar:OnPointerUp(eventData) end

---@param eventData BaseEventData
function Scrollbar:OnSelect(eventData) end

function Scrollbar:Select() end

---@param value number
function Scrollbar:SetValueWithoutNotify(value) end

---@param routine IEnumerator
---@return StepTask
function Scrollbar:StartTask(routine) end

function Scrollbar:StopAllTasks() end

---@param task StepTask
function Scrollbar:StopTask(task) end

---@return string
function Scrollbar:ToString() end

---@class Selectable : UIBehaviour
---@field Colors ColorBlock
---@field CurrentSelectionState SelectionState read-only
---@field Enabled boolean
---@field Image Image read-only
---@field Interactable boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field RectTransform RectTransform read-only
---@field SpriteState SpriteState
---@field State ComponentState read-only
---@field Tag string read-only
---@field TargetGraphic Graphic
---@field Transform Transform read-only
---@field Transition Transition
Selectable = {}

---@param invoke RepeatedInvoke?
function Selectable:CancelInvoke(invoke) end

---@param type Type
---@return Component
function Selectable:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function Selectable:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function Selectable:InvokeRepeating(action, delay, interval) end

---@return boolean
function Selectable:IsActive() end

---@return boolean
function Selectable:IsInteractable() end

---@param eventData BaseEventData
function Selectable:OnDeselect(eventData) end

---@param eventData PointerEventData
function Selectable:OnPointerDown(eventData) end

---@param eventData PointerEventData
function Selectable:OnPointerEnter(eventData) end

---@param eventData PointerEventData
function Selectable:OnPointerExit(eventData) end

---@param eventData PointerEventData
function Selectable:OnPointerUp(eventData) end

---@param eventData BaseEventData
function Selectable:OnSelect(eventData) end

function Selectable:Select() end

---@param routine IEnumerator
---@return StepTask
function Selectable:StartTask(routine) end

function Selectable:StopAllTasks() end

---@param task StepTask
function Selectable:StopTask(task) end

---@return string
function Selectable:ToString() end

---@enum SelectionState
SelectionState = {
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Selected = 3,
    Disabled = 4,
}

---@class Sequence : Tween
---@field AutoKill boolean read-only
---@field CompletedLoops integer read-only
---@field Count integer read-only
---@field Delay number read-only
---@field Duration number read-only
---@field Ease Ease read-only
---@field Elapsed number read-only
---@field IgnoreTimeScale boolean read-only
---@field IsActive boolean read-only
---@field IsComplete boolean read-only
---@field IsPlaying boolean read-only
---@field Link EngineObject read-only
---@field LoopType LoopType read-only
---@field Loops integer read-only
---@field Parent Sequence read-only
---@field Target any read-only
---@field TotalDuration number read-only
Sequence = {}

---@param tween Tween
---@return Sequence
function Sequence:Append(tween) end

---@param callback function
---@return Sequence
function Sequence:AppendCallback(callback) end

---@param seconds number
---@return Sequence
function Sequence:AppendInterval(seconds) end

function Sequence:Complete() end

---@param seconds number
function Sequence:Goto(seconds) end

---@param seconds number
---@param tween Tween
---@return Sequence
function Sequence:Insert(seconds, tween) end

---@param seconds number
---@param callback function
---@return Sequence
function Sequence:InsertCallback(seconds, callback) end

---@param tween Tween
---@return Sequence
function Sequence:Join(tween) end

---@overload fun(complete: boolean)
function Sequence:Kill() end

---@param callback function
---@return Tween
function Sequence:OnComplete(callback) end

---@param callback function
---@return Tween
function Sequence:OnKill(callback) end

---@param callback function
---@return Tween
function Sequence:OnStepComplete(callback) end

---@param callback function
---@return Tween
function Sequence:OnUpdate(callback) end

---@return Tween
function Sequence:Pause() end

---@return Tween
function Sequence:Play() end

---@return Tween
function Sequence:Restart() end

---@param autoKill boolean
---@return Tween
function Sequence:SetAutoKill(autoKill) end

---@param seconds number
---@return Tween
function Sequence:SetDelay(seconds) end

---@param ease Ease
---@return Tween
function Sequence:SetEase(ease) end

---@param ignoreTimeScale boolean
---@return Tween
function Sequence:SetIgnoreTimeScale(ignoreTimeScale) end

---@param link EngineObject
---@return Tween
function Sequence:SetLink(link) end

---@overload fun(loops: integer): Tween
---@param loops integer
---@param loopType LoopType
---@return Tween
function Sequence:SetLoops(loops, loopType) end

---@param target any
---@return Tween
function Sequence:SetTarget(target) end

---@return Tween
function Sequence:TogglePause() end

---@class SkeletalAnimation : Renderer2D
---@field Animation string
---@field Armature string
---@field Atlas string
---@field Color Color
---@field CurrentAnimation string read-only
---@field DrawTexture Texture read-only
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field IsPlaying boolean read-only
---@field Name string
---@field Node Node read-only
---@field PixelsPerUnit number
---@field PlayOnStart boolean
---@field PlayTime number read-only
---@field Skeleton TextAsset
---@field SortingLayerName string
---@field SortingOrder integer
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
SkeletalAnimation = {}

---@param dt number
function SkeletalAnimation:Advance(dt) end

---@param invoke RepeatedInvoke?
function SkeletalAnimation:CancelInvoke(invoke) end

---@param type Type
---@return Component
function SkeletalAnimation:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function SkeletalAnimation:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function SkeletalAnimation:InvokeRepeating(action, delay, interval) end

---@param name string?
---@param times integer?
---@return boolean
function SkeletalAnimation:Play(name, times) end

---@param routine IEnumerator
---@return StepTask
function SkeletalAnimation:StartTask(routine) end

function SkeletalAnimation:Stop() end

function SkeletalAnimation:StopAllTasks() end

---@param task StepTask
function SkeletalAnimation:StopTask(task) end

---@return string
function SkeletalAnimation:ToString() end

---@class Slider : Selectable
---@field Colors ColorBlock
---@field CurrentSelectionState SelectionState read-only
---@field Direction SliderDirection
---@field Enabled boolean
---@field FillRect RectTransform
---@field HandleRect RectTransform
---@field Image Image read-only
---@field Interactable boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field MaxValue number
---@field MinValue number
---@field Name string
---@field Node Node read-only
---@field NormalizedValue number
---@field OnValueChanged UIEventFloat read-only
---@field RectTransform RectTransform read-only
---@field SpriteState SpriteState
---@field State ComponentState read-only
---@field Tag string read-only
---@field TargetGraphic Graphic
---@field Transform Transform read-only
---@field Transition Transition
---@field Value number
---@field WholeNumbers boolean
Slider = {}

---@param invoke RepeatedInvoke?
function Slider:CancelInvoke(invoke) end

---@param type Type
---@return Component
function Slider:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function Slider:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function Slider:InvokeRepeating(action, delay, interval) end

---@return boolean
function Slider:IsActive() end

---@return boolean
function Slider:IsInteractable() end

---@param eventData BaseEventData
function Slider:OnDeselect(eventData) end

---@param eventData PointerEventData
function Slider:OnDrag(eventData) end

---@param eventData PointerEventData
function Slider:OnInitializePotentialDrag(eventData) end

---@param eventData PointerEventData
function Slider:OnPointerDown(eventData) end

---@param eventData PointerEventData
function Slider:OnPointerEnter(eventData) end

---@param eventData PointerEventData
function Slider:OnPointerExit(eventData) end

---@param eventData PointerEventData
function Slider:OnPointerUp(eventData) end

---@param eventData BaseEventData
function Slider:OnSelect(eventData) end

function Slider:Select() end

---@param value number
function Slider:SetValueWithoutNotify(value) end

---@param routine IEnumerator
---@return StepTask
function Slider:StartTask(routine) end

function Slider:StopAllTasks() end

---@param task StepTask
function Slider:StopTask(task) end

---@return string
function Slider:ToString() end

---@enum SliderDirection
SliderDirection = {
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

---@class SortingLayers
---@field DefaultName string read-only (static)
---@field Names IReadOnlyList<string> read-only
SortingLayers = {}

---@param backToFront string[]
function SortingLayers:Define(backToFront) end

---@param name string
---@return integer
function SortingLayers:IndexOf(name) end

---@class Sprite : Asset
---@field Border Vector4 read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Pivot Vector2 read-only
---@field PixelsPerUnit number read-only
---@field Rect RectInt read-only
---@field Size Vector2 read-only
---@field Texture Texture read-only
---@field UV ValueTuple<Vector2, Vector2> read-only
Sprite = {}

---@param texture Texture
---@param name string?
---@return Sprite
function Sprite.Create(texture, name) end

---@return string
function Sprite:ToString() end

---@class SpriteRenderer : Renderer2D
---@field Color Color
---@field DrawTexture Texture read-only
---@field Enabled boolean
---@field FlipX boolean
---@field FlipY boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field Size Vector2 read-only
---@field SortingLayerName string
---@field SortingOrder integer
---@field Sprite Sprite
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
SpriteRenderer = {}

---@param invoke RepeatedInvoke?
function SpriteRenderer:CancelInvoke(invoke) end

---@param type Type
---@return Component
function SpriteRenderer:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function SpriteRenderer:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function SpriteRenderer:InvokeRepeating(action, delay, interval) end

---@param routine IEnumerator
---@return StepTask
function SpriteRenderer:StartTask(routine) end

function SpriteRenderer:StopAllTasks() end

---@param task StepTask
function SpriteRenderer:StopTask(task) end

---@return string
function SpriteRenderer:ToString() end

---@enum Status
Status = {
    Down = 0,
    Left = 1,
    Right = 2,
    Up = 3,
    None = 4,
}

---@class Text : Graphic
---@field ActiveFont Font read-only
---@field Alignment TextAnchor
---@field Canvas Canvas read-only
---@field Color Color
---@field Depth integer read-only
---@field Enabled boolean
---@field FlexibleHeight number read-only
---@field FlexibleWidth number read-only
---@field Font Font
---@field FontSize integer
---@field Generation TextGeneration read-only
---@field HorizontalOverflow HorizontalWrapMode
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field LayoutPriority integer read-only
---@field LineSpacing number
---@field MainTexture Texture read-only
---@field Material Material
---@field MinHeight number read-only
---@field MinWidth number read-only
---@field Name string
---@field Node Node read-only
---@field PixelsPerUnit number read-only
---@field PreferredHeight number read-only
---@field PreferredWidth number read-only
---@field RaycastTarget boolean
---@field RectTransform RectTransform read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field TintColor Color read-only
---@field Transform Transform read-only
---@field Value string
---@field VerticalOverflow VerticalWrapMode
Text = {}

function Text:CalculateLayoutInputHorizontal() end

function Text:CalculateLayoutInputVertical() end

---@param invoke RepeatedInvoke?
function Text:CancelInvoke(invoke) end

---@param alpha number
---@param duration number
---@param ignoreTimeScale boolean
function Text:CrossFadeAlpha(alpha, duration, ignoreTimeScale) end

---@param target Color
---@param duration number
---@param ignoreTimeScale boolean
---@param useAlpha boolean
function Text:CrossFadeColor(target, duration, ignoreTimeScale, useAlpha) end

---@param type Type
---@return Component
function Text:GetComponent(type) end

---@return Rect
function Text:GetPixelAdjustedRect() end

---@param action function
---@param delay number
---@return RepeatedInvoke
function Text:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function Text:InvokeRepeating(action, delay, interval) end

---@return boolean
function Text:IsActive() end

---@param screenPoint Vector2
---@param eventCamera Camera
---@return boolean
function Text:IsRaycastLocationValid(screenPoint, eventCamera) end

---@param vh VertexHelper
function Text:PopulateMesh(vh) end

function Text:SetAllDirty() end

function Text:SetLayoutDirty() end

function Text:SetNativeSize() end

function Text:SetVerticesDirty() end

---@param routine IEnumerator
---@return StepTask
function Text:StartTask(routine) end

function Text:StopAllTasks() end

---@param task StepTask
function Text:StopTask(task) end

---@return string
function Text:ToString() end

---@enum TextAnchor
TextAnchor = {
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

---@class TextAsset : Asset
---@field Bytes string read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Text string read-only
TextAsset = {}

---@param text string
---@param name string?
---@return TextAsset
function TextAsset.FromText(text, name) end

---@return string
function TextAsset:ToString() end

---@class Texture : Asset
---@field Height integer read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Smooth boolean
---@field Width integer read-only
Texture = {}

function Texture:Apply() end

---@param x integer
---@param y integer
---@return Color32
function Texture:GetPixel(x, y) end

---@param x integer
---@param y integer
---@param c Color32
function Texture:SetPixel(x, y, c) end

---@return string
function Texture:ToString() end

---@class ThreadManager : Manager
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
ThreadManager = {}

---@param ev ThreadEvent
---@param func function
function ThreadManager:AddEvent(ev, func) end

---@param invoke RepeatedInvoke?
function ThreadManager:CancelInvoke(invoke) end

---@param type Type
---@return Component
function ThreadManager:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function ThreadManager:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function ThreadManager:InvokeRepeating(action, delay, interval) end

---@param routine IEnumerator
---@return StepTask
function ThreadManager:StartTask(routine) end

function ThreadManager:StopAllTasks() end

---@param task StepTask
function ThreadManager:StopTask(task) end

---@return string
function ThreadManager:ToString() end

---@class Tilemap : Renderer2D
---@field CellBounds RectInt read-only
---@field Color Color
---@field Data TileMapData read-only
---@field DrawTexture Texture read-only
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Layer string
---@field Map TextAsset
---@field Name string
---@field Node Node read-only
---@field SortingLayerName string
---@field SortingOrder integer
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
Tilemap = {}

---@param invoke RepeatedInvoke?
function Tilemap:CancelInvoke(invoke) end

---@param type Type
---@return Component
function Tilemap:GetComponent(type) end

---@param x integer
---@param y integer
---@return string
function Tilemap:GetTile(x, y) end

---@param x integer
---@param y integer
---@return boolean
function Tilemap:HasTile(x, y) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function Tilemap:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function Tilemap:InvokeRepeating(action, delay, interval) end

---@param data TileMapData
---@param layer string
function Tilemap:SetData(data, layer) end

---@param routine IEnumerator
---@return StepTask
function Tilemap:StartTask(routine) end

function Tilemap:StopAllTasks() end

---@param task StepTask
function Tilemap:StopTask(task) end

---@param x integer
---@param y integer
---@return integer
function Tilemap:TileAt(x, y) end

---@return string
function Tilemap:ToString() end

---@class Time
---@field DeltaTime number read-only (static)
---@field FixedDeltaTime number (static)
---@field FrameCount integer read-only (static)
---@field RealtimeSinceStartup number read-only (static)
---@field TimeScale number (static)
---@field TimeSinceStart number read-only (static)
---@field UnscaledDeltaTime number read-only (static)
Time = {}

---@class TimerInfo
---@field callback function
---@field delete boolean
---@field stop boolean
---@field tick integer
---@overload fun(): TimerInfo
---@overload fun(callback: function): TimerInfo
TimerInfo = {}

---@overload fun(callback: function): TimerInfo
---@return TimerInfo
function TimerInfo.New() end

---@class TimerManager : Manager
---@field Enabled boolean
---@field Interval number
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
TimerManager = {}

---@param info TimerInfo
function TimerManager:AddTimerEvent(info) end

---@param invoke RepeatedInvoke?
function TimerManager:CancelInvoke(invoke) end

---@param type Type
---@return Component
function TimerManager:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function TimerManager:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function TimerManager:InvokeRepeating(action, delay, interval) end

---@param info TimerInfo
function TimerManager:RemoveTimerEvent(info) end

---@param info TimerInfo
function TimerManager:ResumeTimerEvent(info) end

---@param routine IEnumerator
---@return StepTask
function TimerManager:StartTask(routine) end

---@param value number
function TimerManager:StartTimer(value) end

function TimerManager:StopAllTasks() end

---@param task StepTask
function TimerManager:StopTask(task) end

function TimerManager:StopTimer() end

---@param info TimerInfo
function TimerManager:StopTimerEvent(info) end

---@return string
function TimerManager:ToString() end

---@class Toggle : Selectable
---@field Colors ColorBlock
---@field CurrentSelectionState SelectionState read-only
---@field Enabled boolean
---@field Graphic Graphic
---@field Group ToggleGroup
---@field Image Image read-only
---@field Interactable boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field IsOn boolean
---@field Name string
---@field Node Node read-only
---@field OnValueChanged UIEventBool read-only
---@field RectTransform RectTransform read-only
---@field SpriteState SpriteState
---@field State ComponentState read-only
---@field Tag string read-only
---@field TargetGraphic Graphic
---@field ToggleTransition ToggleTransition
---@field Transform Transform read-only
---@field Transition Transition
Toggle = {}

---@param invoke RepeatedInvoke?
function Toggle:CancelInvoke(invoke) end

---@param type Type
---@return Component
function Toggle:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function Toggle:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function Toggle:InvokeRepeating(action, delay, interval) end

---@return boolean
function Toggle:IsActive() end

---@return boolean
function Toggle:IsInteractable() end

---@param eventData BaseEventData
function Toggle:OnDeselect(eventData) end

---@param eventData PointerEventData
function Toggle:OnPointerClick(eventData) end

---@param eventData PointerEventData
function Toggle:OnPointerDown(eventData) end

---@param eventData PointerEventData
function Toggle:OnPointerEnter(eventData) end

---@param eventData PointerEventData
function Toggle:OnPointerExit(eventData) end

---@param eventData PointerEventData
function Toggle:OnPointerUp(eventData) end

---@param eventData BaseEventData
function Toggle:OnSelect(eventData) end

function Toggle:Select() end

---@param value boolean
function Toggle:SetIsOnWithoutNotify(value) end

---@param routine IEnumerator
---@return StepTask
function Toggle:StartTask(routine) end

function Toggle:StopAllTasks() end

---@param task StepTask
function Toggle:StopTask(task) end

---@return string
function Toggle:ToString() end

---@class ToggleGroup : UIBehaviour
---@field AllowSwitchOff boolean
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field RectTransform RectTransform read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
ToggleGroup = {}

---@return IEnumerable<Toggle>
function ToggleGroup:ActiveToggles() end

---@return boolean
function ToggleGroup:AnyTogglesOn() end

---@param invoke RepeatedInvoke?
function ToggleGroup:CancelInvoke(invoke) end

---@param type Type
---@return Component
function ToggleGroup:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function ToggleGroup:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function ToggleGroup:InvokeRepeating(action, delay, interval) end

---@return boolean
function ToggleGroup:IsActive() end

---@param toggle Toggle
---@param sendCallback boolean?
function ToggleGroup:NotifyToggleOn(toggle, sendCallback) end

---@param sendCallback boolean?
function ToggleGroup:SetAllTogglesOff(sendCallback) end

---@param routine IEnumerator
---@return StepTask
function ToggleGroup:StartTask(routine) end

function ToggleGroup:StopAllTasks() end

---@param task StepTask
function ToggleGroup:StopTask(task) end

---@return string
function ToggleGroup:ToString() end

---@enum ToggleTransition
ToggleTransition = {
    None = 0,
    Fade = 1,
}

---@class Transform : Component
---@field ChildCount integer read-only
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field LocalEulerAngles Vector3
---@field LocalPosition Vector3
---@field LocalRotation Quaternion
---@field LocalScale Vector3
---@field LocalToWorldMatrix Matrix4x4 read-only
---@field LossyScale Vector3 read-only
---@field Name string
---@field Node Node read-only
---@field Parent Transform read-only
---@field Position Vector3
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field WorldToLocalMatrix Matrix4x4 read-only
Transform = {}

---@param invoke RepeatedInvoke?
function Transform:CancelInvoke(invoke) end

---@param path string
---@return Transform
function Transform:Find(path) end

---@param index integer
---@return Transform
function Transform:GetChild(index) end

---@param type Type
---@return Component
function Transform:GetComponent(type) end

---@return integer
function Transform:GetSiblingIndex() end

---@param world Vector3
---@return Vector3
function Transform:InverseTransformPoint(world) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function Transform:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function Transform:InvokeRepeating(action, delay, interval) end

function Transform:SetAsFirstSibling() end

function Transform:SetAsLastSibling() end

---@param parent Transform
---@param worldPositionStays boolean?
function Transform:SetParent(parent, worldPositionStays) end

---@param index integer
function Transform:SetSiblingIndex(index) end

---@param routine IEnumerator
---@return StepTask
function Transform:StartTask(routine) end

function Transform:StopAllTasks() end

---@param task StepTask
function Transform:StopTask(task) end

---@return string
function Transform:ToString() end

---@param local_ Vector3
---@return Vector3
function Transform:TransformPoint(local_) end

---@enum Transition
Transition = {
    None = 0,
    ColorTint = 1,
    SpriteSwap = 2,
}

---@class Tween
---@field AutoKill boolean read-only
---@field CompletedLoops integer read-only
---@field DefaultEase Ease read-only (static)
---@field Delay number read-only
---@field Duration number read-only
---@field Ease Ease read-only
---@field Elapsed number read-only
---@field IgnoreTimeScale boolean read-only
---@field IsActive boolean read-only
---@field IsComplete boolean read-only
---@field IsPlaying boolean read-only
---@field Link EngineObject read-only
---@field LoopType LoopType read-only
---@field Loops integer read-only
---@field Parent Sequence read-only
---@field Target any read-only
---@field TotalDuration number read-only
Tween = {}

---@param rect RectTransform
---@param to Vector2
---@param duration number
---@return Tweener
function Tween.AnchorPos(rect, to, duration) end

---@param rect RectTransform
---@param to number
---@param duration number
---@return Tweener
function Tween.AnchorPosX(rect, to, duration) end

---@param rect RectTransform
---@param to number
---@param duration number
---@return Tweener
function Tween.AnchorPosY(rect, to, duration) end

---@overload fun(renderer: SpriteRenderer, to: Color, duration: number): Tweener
---@param graphic Graphic
---@param to Color
---@param duration number
---@return Tweener
function Tween.Color(graphic, to, duration) end

---@param delay number
---@param callback function
---@return Tween
function Tween.DelayedCall(delay, callback) end

---@overload fun(renderer: SpriteRenderer, to: number, duration: number): Tweener
---@param graphic Graphic
---@param to number
---@param duration number
---@return Tweener
function Tween.Fade(graphic, to, duration) end

---@param getter function
---@param setter function
---@param to number
---@param duration number
---@return Tweener
function Tween.Float(getter, setter, to, duration) end

---@overload fun(target: any, complete: boolean): integer
---@param target any
---@return integer
function Tween.KillAll(target) end

---@param transform Transform
---@param to Vector3
---@param duration number
---@return Tweener
function Tween.LocalMove(transform, to, duration) end

---@param transform Transform
---@param to number
---@param duration number
---@return Tweener
function Tween.LocalMoveX(transform, to, duration) end

---@param transform Transform
---@param to number
---@param duration number
---@return Tweener
function Tween.LocalMoveY(transform, to, duration) end

---@param transform Transform
---@param to Vector3
---@param duration number
---@return Tweener
function Tween.Move(transform, to, duration) end

---@overload fun(transform: Transform, degrees: number, duration: number): Tweener
---@param transform Transform
---@param to Vector3
---@param duration number
---@return Tweener
function Tween.Rotate(transform, to, duration) end

---@overload fun(transform: Transform, to: number, duration: number): Tweener
---@param transform Transform
---@param to Vector3
---@param duration number
---@return Tweener
function Tween.Scale(transform, to, duration) end

---@return Sequence
function Tween.Sequence() end

---@param from number
---@param to number
---@param duration number
---@param onValue function
---@return Tweener
function Tween.Value(from, to, duration, onValue) end

function Tween:Complete() end

---@param seconds number
function Tween:Goto(seconds) end

---@overload fun(complete: boolean)
function Tween:Kill() end

---@param callback function
---@return Tween
function Tween:OnComplete(callback) end

---@param callback function
---@return Tween
function Tween:OnKill(callback) end

---@param callback function
---@return Tween
function Tween:OnStepComplete(callback) end

---@param callback function
---@return Tween
function Tween:OnUpdate(callback) end

---@return Tween
function Tween:Pause() end

---@return Tween
function Tween:Play() end

---@return Tween
function Tween:Restart() end

---@param autoKill boolean
---@return Tween
function Tween:SetAutoKill(autoKill) end

---@param seconds number
---@return Tween
function Tween:SetDelay(seconds) end

---@param ease Ease
---@return Tween
function Tween:SetEase(ease) end

---@param ignoreTimeScale boolean
---@return Tween
function Tween:SetIgnoreTimeScale(ignoreTimeScale) end

---@param link EngineObject
---@return Tween
function Tween:SetLink(link) end

---@overload fun(loops: integer): Tween
---@param loops integer
---@param loopType LoopType
---@return Tween
function Tween:SetLoops(loops, loopType) end

---@param target any
---@return Tween
function Tween:SetTarget(target) end

---@return Tween
function Tween:TogglePause() end

---@enum TweenProperty
TweenProperty = {
    Position = 0,
    LocalPosition = 1,
    AnchoredPosition = 2,
    Scale = 3,
    Rotation = 4,
    Color = 5,
    Alpha = 6,
    Float = 7,
}

---@class Tweener : Tween
---@field AutoKill boolean read-only
---@field CompletedLoops integer read-only
---@field Delay number read-only
---@field Duration number read-only
---@field Ease Ease read-only
---@field Elapsed number read-only
---@field EndValue Vector4 read-only
---@field IgnoreTimeScale boolean read-only
---@field IsActive boolean read-only
---@field IsComplete boolean read-only
---@field IsPlaying boolean read-only
---@field Link EngineObject read-only
---@field LoopType LoopType read-only
---@field Loops integer read-only
---@field Parent Sequence read-only
---@field Property TweenProperty read-only
---@field StartValue Vector4 read-only
---@field Target any read-only
---@field TotalDuration number read-only
Tweener = {}

---@param value Vector4
---@return Tweener
function Tweener:ChangeEndValue(value) end

function Tweener:Complete() end

---@overload fun(value: Vector3): Tweener
---@overload fun(value: Vector2): Tweener
---@overload fun(value: number): Tweener
---@param value Vector4
---@return Tweener
function Tweener:From(value) end

---@param seconds number
function Tweener:Goto(seconds) end

---@overload fun(complete: boolean)
function Tweener:Kill() end

---@param callback function
---@return Tween
function Tweener:OnComplete(callback) end

---@param callback function
---@return Tween
function Tweener:OnKill(callback) end

---@param callback function
---@return Tween
function Tweener:OnStepComplete(callback) end

---@param callback function
---@return Tween
function Tweener:OnUpdate(callback) end

---@return Tween
function Tweener:Pause() end

---@return Tween
function Tweener:Play() end

---@return Tween
function Tweener:Restart() end

---@param autoKill boolean
---@return Tween
function Tweener:SetAutoKill(autoKill) end

---@param seconds number
---@return Tween
function Tweener:SetDelay(seconds) end

---@param ease Ease
---@return Tween
function Tweener:SetEase(ease) end

---@param ignoreTimeScale boolean
---@return Tween
function Tweener:SetIgnoreTimeScale(ignoreTimeScale) end

---@param link EngineObject
---@return Tween
function Tweener:SetLink(link) end

---@overload fun(loops: integer): Tween
---@param loops integer
---@param loopType LoopType
---@return Tween
function Tweener:SetLoops(loops, loopType) end

---@param target any
---@return Tween
function Tweener:SetTarget(target) end

---@return Tween
function Tweener:TogglePause() end

---@class UIBehaviour : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field RectTransform RectTransform read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
UIBehaviour = {}

---@param invoke RepeatedInvoke?
function UIBehaviour:CancelInvoke(invoke) end

---@param type Type
---@return Component
function UIBehaviour:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UIBehaviour:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UIBehaviour:InvokeRepeating(action, delay, interval) end

---@return boolean
function UIBehaviour:IsActive() end

---@param routine IEnumerator
---@return StepTask
function UIBehaviour:StartTask(routine) end

function UIBehaviour:StopAllTasks() end

---@param task StepTask
function UIBehaviour:StopTask(task) end

---@return string
function UIBehaviour:ToString() end

---@class UICharacter : Component
---@field Direction Status
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field IsMoving boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field anim UISpriteAnimation
---@field character CharacterData
---@field onFinish function
---@field status Status
UICharacter = {}

---@param dir Vector3
---@return Status
function UICharacter:CalculateStatus(dir) end

---@param invoke RepeatedInvoke?
function UICharacter:CancelInvoke(invoke) end

---@param type Type
---@return Component
function UICharacter:GetComponent(type) end

---@param data CharacterData
function UICharacter:InitData(data) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UICharacter:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UICharacter:InvokeRepeating(action, delay, interval) end

---@param target Vector3
---@param speed number
function UICharacter:MoveTo(target, speed) end

---@param val Status
function UICharacter:SetStatus(val) end

---@param routine IEnumerator
---@return StepTask
function UICharacter:StartTask(routine) end

function UICharacter:Stop() end

function UICharacter:StopAllTasks() end

---@param task StepTask
function UICharacter:StopTask(task) end

---@return string
function UICharacter:ToString() end

---@class UIContentSize : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field childRect List<RectTransform>
---@field elideFirst boolean
---@field elideWidth boolean
---@field firstHight number
---@field heigthOffset number
---@field targetRect RectTransform
---@field widthOffset number
UIContentSize = {}

---@param rect RectTransform
function UIContentSize:AddRect(rect) end

function UIContentSize:Caculate() end

---@param invoke RepeatedInvoke?
function UIContentSize:CancelInvoke(invoke) end

---@param type Type
---@return Component
function UIContentSize:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UIContentSize:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UIContentSize:InvokeRepeating(action, delay, interval) end

function UIContentSize:Resetting() end

---@param routine IEnumerator
---@return StepTask
function UIContentSize:StartTask(routine) end

function UIContentSize:StopAllTasks() end

---@param task StepTask
function UIContentSize:StopTask(task) end

---@return string
function UIContentSize:ToString() end

---@class UIDelayCall : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field data any
---@field delayTime number
---@field onFinish function
UIDelayCall = {}

---@overload fun(transform: Transform): UIDelayCall
---@overload fun(component: Component): UIDelayCall
---@param node Node
---@return UIDelayCall
function UIDelayCall.Get(node) end

---@param invoke RepeatedInvoke?
function UIDelayCall:CancelInvoke(invoke) end

---@param type Type
---@return Component
function UIDelayCall:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UIDelayCall:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UIDelayCall:InvokeRepeating(action, delay, interval) end

---@param routine IEnumerator
---@return StepTask
function UIDelayCall:StartTask(routine) end

function UIDelayCall:StopAllTasks() end

---@param task StepTask
function UIDelayCall:StopTask(task) end

---@return string
function UIDelayCall:ToString() end

---@class UIDropdown : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
UIDropdown = {}

---@param func function
---@param brocast function?
function UIDropdown:AddEvent(func, brocast) end

---@param text string
---@param sprite Sprite?
function UIDropdown:AddOption(text, sprite) end

---@param invoke RepeatedInvoke?
function UIDropdown:CancelInvoke(invoke) end

function UIDropdown:Clear() end

---@param type Type
---@return Component
function UIDropdown:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UIDropdown:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UIDropdown:InvokeRepeating(action, delay, interval) end

function UIDropdown:Refresh() end

---@param text string
function UIDropdown:RemoveOption(text) end

---@param index integer
function UIDropdown:ShowDropItem(index) end

---@param routine IEnumerator
---@return StepTask
function UIDropdown:StartTask(routine) end

function UIDropdown:StopAllTasks() end

---@param task StepTask
function UIDropdown:StopTask(task) end

---@return string
function UIDropdown:ToString() end

---@class UIEvent
---@field ListenerCount integer read-only
UIEvent = {}

---@param listener function
function UIEvent:AddListener(listener) end

function UIEvent:Invoke() end

function UIEvent:RemoveAllListeners() end

---@param listener function
function UIEvent:RemoveListener(listener) end

---@class UIEventBool
---@field ListenerCount integer read-only
UIEventBool = {}

---@param listener function
function UIEventBool:AddListener(listener) end

---@param value boolean
function UIEventBool:Invoke(value) end

function UIEventBool:RemoveAllListeners() end

---@param listener function
function UIEventBool:RemoveListener(listener) end

---@class UIEventFloat
---@field ListenerCount integer read-only
UIEventFloat = {}

---@param listener function
function UIEventFloat:AddListener(listener) end

---@param value number
function UIEventFloat:Invoke(value) end

function UIEventFloat:RemoveAllListeners() end

---@param listener function
function UIEventFloat:RemoveListener(listener) end

---@class UIEventInt
---@field ListenerCount integer read-only
UIEventInt = {}

---@param listener function
function UIEventInt:AddListener(listener) end

---@param value integer
function UIEventInt:Invoke(value) end

function UIEventInt:RemoveAllListeners() end

---@param listener function
function UIEventInt:RemoveListener(listener) end

---@class UIEventString
---@field ListenerCount integer read-only
UIEventString = {}

---@param listener function
function UIEventString:AddListener(listener) end

---@param value string
function UIEventString:Invoke(value) end

function UIEventString:RemoveAllListeners() end

---@param listener function
function UIEventString:RemoveListener(listener) end

---@class UIEventVector2
---@field ListenerCount integer read-only
UIEventVector2 = {}

---@param listener function
function UIEventVector2:AddListener(listener) end

---@param value Vector2
function UIEventVector2:Invoke(value) end

function UIEventVector2:RemoveAllListeners() end

---@param listener function
function UIEventVector2:RemoveListener(listener) end

---@class UIFogImage : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field alpha integer
---@field radius integer
UIFogImage = {}

---@param invoke RepeatedInvoke?
function UIFogImage:CancelInvoke(invoke) end

---@param type Type
---@return Component
function UIFogImage:GetComponent(type) end

---@param pos Vector2
---@return number
function UIFogImage:GetPixelAlpha(pos) end

---@return Color[]
function UIFogImage:GetPixels() end

function UIFogImage:Init() end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UIFogImage:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UIFogImage:InvokeRepeating(action, delay, interval) end

---@param pos Vector2
function UIFogImage:SetPixel(pos) end

---@param colors Color[]
function UIFogImage:SetPixels(colors) end

---@param routine IEnumerator
---@return StepTask
function UIFogImage:StartTask(routine) end

function UIFogImage:StopAllTasks() end

---@param task StepTask
function UIFogImage:StopTask(task) end

---@return string
function UIFogImage:ToString() end

---@class UIFollower : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field follow Transform
---@field offset Vector3
UIFollower = {}

---@param invoke RepeatedInvoke?
function UIFollower:CancelInvoke(invoke) end

---@param type Type
---@return Component
function UIFollower:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UIFollower:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UIFollower:InvokeRepeating(action, delay, interval) end

---@param routine IEnumerator
---@return StepTask
function UIFollower:StartTask(routine) end

function UIFollower:StopAllTasks() end

---@param task StepTask
function UIFollower:StopTask(task) end

---@return string
function UIFollower:ToString() end

---@class UIHollowMask : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
UIHollowMask = {}

---@param invoke RepeatedInvoke?
function UIHollowMask:CancelInvoke(invoke) end

---@param type Type
---@return Component
function UIHollowMask:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UIHollowMask:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UIHollowMask:InvokeRepeating(action, delay, interval) end

function UIHollowMask:Play() end

---@overload fun(rect: RectTransform, pivot: integer)
---@param x number
---@param y number
---@param w number
---@param h number
---@param pivot integer
function UIHollowMask:Set(x, y, w, h, pivot) end

---@param routine IEnumerator
---@return StepTask
function UIHollowMask:StartTask(routine) end

function UIHollowMask:StopAllTasks() end

---@param task StepTask
function UIHollowMask:StopTask(task) end

---@return string
function UIHollowMask:ToString() end

---@class UIImageAnimation : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field dir integer
---@field fps integer
---@field hCount integer
---@field isPlay boolean
---@field onComplete function
---@field texture Texture
---@field times integer
---@field vCount integer
UIImageAnimation = {}

---@param invoke RepeatedInvoke?
function UIImageAnimation:CancelInvoke(invoke) end

---@param type Type
---@return Component
function UIImageAnimation:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UIImageAnimation:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UIImageAnimation:InvokeRepeating(action, delay, interval) end

function UIImageAnimation:Play() end

function UIImageAnimation:RebuildAll() end

function UIImageAnimation:RebuildData() end

function UIImageAnimation:RebuildRect() end

function UIImageAnimation:RebuildTexture() end

---@param routine IEnumerator
---@return StepTask
function UIImageAnimation:StartTask(routine) end

function UIImageAnimation:Stop() end

function UIImageAnimation:StopAllTasks() end

---@param task StepTask
function UIImageAnimation:StopTask(task) end

---@return string
function UIImageAnimation:ToString() end

---@class UIInfiniteScroller : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field speed Vector2
UIInfiniteScroller = {}

---@param invoke RepeatedInvoke?
function UIInfiniteScroller:CancelInvoke(invoke) end

---@param type Type
---@return Component
function UIInfiniteScroller:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UIInfiniteScroller:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UIInfiniteScroller:InvokeRepeating(action, delay, interval) end

function UIInfiniteScroller:Play() end

---@param routine IEnumerator
---@return StepTask
function UIInfiniteScroller:StartTask(routine) end

function UIInfiniteScroller:Stop() end

function UIInfiniteScroller:StopAllTasks() end

---@param task StepTask
function UIInfiniteScroller:StopTask(task) end

---@return string
function UIInfiniteScroller:ToString() end

---@class UILayout : Component
---@field DataCount integer
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field ItemRenderer Node
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field onCreate function
---@field onUpdate function
---@field padding RectOffset
UILayout = {}

---@param invoke RepeatedInvoke?
function UILayout:CancelInvoke(invoke) end

function UILayout:Clear() end

---@param type Type
---@return Component
function UILayout:GetComponent(type) end

function UILayout:InvalidateBounds() end

function UILayout:InvalidateData() end

function UILayout:InvalidateRender() end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UILayout:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UILayout:InvokeRepeating(action, delay, interval) end

function UILayout:Rebuild() end

function UILayout:Refresh() end

---@param count integer
function UILayout:SetDataCount(count) end

---@param routine IEnumerator
---@return StepTask
function UILayout:StartTask(routine) end

function UILayout:StopAllTasks() end

---@param task StepTask
function UILayout:StopTask(task) end

---@return string
function UILayout:ToString() end

---@class UIListener : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field data any
---@field onChange function
---@field onSubmit function
UIListener = {}

---@overload fun(transform: Transform): UIListener
---@overload fun(component: Component): UIListener
---@overload fun(node: Node, data: any): UIListener
---@overload fun(transform: Transform, data: any): UIListener
---@overload fun(component: Component, data: any): UIListener
---@param node Node
---@return UIListener
function UIListener.Get(node) end

---@param invoke RepeatedInvoke?
function UIListener:CancelInvoke(invoke) end

---@param type Type
---@return Component
function UIListener:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UIListener:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UIListener:InvokeRepeating(action, delay, interval) end

---@param routine IEnumerator
---@return StepTask
function UIListener:StartTask(routine) end

function UIListener:StopAllTasks() end

---@param task StepTask
function UIListener:StopTask(task) end

---@return string
function UIListener:ToString() end

---@class UIParticleAnimation : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field duration number
---@field isLoop boolean
---@field onComplete function
UIParticleAnimation = {}

---@param invoke RepeatedInvoke?
function UIParticleAnimation:CancelInvoke(invoke) end

---@param type Type
---@return Component
function UIParticleAnimation:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UIParticleAnimation:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UIParticleAnimation:InvokeRepeating(action, delay, interval) end

function UIParticleAnimation:Play() end

---@param factor number
function UIParticleAnimation:SetScale(factor) end

---@param routine IEnumerator
---@return StepTask
function UIParticleAnimation:StartTask(routine) end

function UIParticleAnimation:StopAllTasks() end

---@param task StepTask
function UIParticleAnimation:StopTask(task) end

---@return string
function UIParticleAnimation:ToString() end

---@class UIScrapeImage : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field onFinish function
---@field onStart function
---@field padding RectOffset
---@field percent number
---@field radius integer
UIScrapeImage = {}

---@param invoke RepeatedInvoke?
function UIScrapeImage:CancelInvoke(invoke) end

---@param type Type
---@return Component
function UIScrapeImage:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UIScrapeImage:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UIScrapeImage:InvokeRepeating(action, delay, interval) end

---@param eventData PointerEventData
function UIScrapeImage:OnPointerDown(eventData) end

---@param eventData PointerEventData
function UIScrapeImage:OnPointerUp(eventData) end

function UIScrapeImage:Reset() end

---@param routine IEnumerator
---@return StepTask
function UIScrapeImage:StartTask(routine) end

function UIScrapeImage:StopAllTasks() end

---@param task StepTask
function UIScrapeImage:StopTask(task) end

---@return string
function UIScrapeImage:ToString() end

---@class UIScrollNumber : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field count integer
---@field ease Ease
---@field time number
UIScrollNumber = {}

---@param invoke RepeatedInvoke?
function UIScrollNumber:CancelInvoke(invoke) end

function UIScrollNumber:Clear() end

---@param type Type
---@return Component
function UIScrollNumber:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UIScrollNumber:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UIScrollNumber:InvokeRepeating(action, delay, interval) end

---@param result string
---@param callback function
function UIScrollNumber:Play(result, callback) end

---@param routine IEnumerator
---@return StepTask
function UIScrollNumber:StartTask(routine) end

function UIScrollNumber:StopAllTasks() end

---@param task StepTask
function UIScrollNumber:StopTask(task) end

---@return string
function UIScrollNumber:ToString() end

---@class UIScrollPage : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field currentPage integer
---@field isAbsolute boolean
---@field nextPageThreshold number
---@field offset number
---@field onBegin function
---@field onEnd function
---@field onFinish function
---@field springStrength number
UIScrollPage = {}

---@param invoke RepeatedInvoke?
function UIScrollPage:CancelInvoke(invoke) end

---@param type Type
---@return Component
function UIScrollPage:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UIScrollPage:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UIScrollPage:InvokeRepeating(action, delay, interval) end

---@param page integer
function UIScrollPage:MoveToPage(page) end

---@param eventData PointerEventData
function UIScrollPage:OnBeginDrag(eventData) end

---@param eventData PointerEventData
function UIScrollPage:OnEndDrag(eventData) end

---@param routine IEnumerator
---@return StepTask
function UIScrollPage:StartTask(routine) end

function UIScrollPage:StopAllTasks() end

---@param task StepTask
function UIScrollPage:StopTask(task) end

---@return string
function UIScrollPage:ToString() end

---@class UIScrollRect : ScrollRect
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
UIScrollRect = {}

---@param invoke RepeatedInvoke?
function UIScrollRect:CancelInvoke(invoke) end

---@param type Type
---@return Component
function UIScrollRect:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UIScrollRect:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UIScrollRect:InvokeRepeating(action, delay, interval) end

---@param value number
---@param axis integer
function UIScrollRect:SetPosition(value, axis) end

---@param routine IEnumerator
---@return StepTask
function UIScrollRect:StartTask(routine) end

function UIScrollRect:StopAllTasks() end

---@param task StepTask
function UIScrollRect:StopTask(task) end

---@return string
function UIScrollRect:ToString() end

---@class UISpriteAnimation : UISpriteAnimationBase
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Length number read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field fps integer
---@field isDestroyOnFinish boolean
---@field isLoop boolean
---@field isPlay boolean
---@field isSnap boolean
---@field onComplete function
---@field sprites Sprite[]
UISpriteAnimation = {}

---@param invoke RepeatedInvoke?
function UISpriteAnimation:CancelInvoke(invoke) end

---@param type Type
---@return Component
function UISpriteAnimation:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UISpriteAnimation:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UISpriteAnimation:InvokeRepeating(action, delay, interval) end

function UISpriteAnimation:Play() end

function UISpriteAnimation:RebuildAll() end

function UISpriteAnimation:RebuildData() end

function UISpriteAnimation:RebuildSprite() end

---@param list Sprite[]
function UISpriteAnimation:SetSprites(list) end

---@param routine IEnumerator
---@return StepTask
function UISpriteAnimation:StartTask(routine) end

function UISpriteAnimation:Stop() end

function UISpriteAnimation:StopAllTasks() end

---@param task StepTask
function UISpriteAnimation:StopTask(task) end

---@return string
function UISpriteAnimation:ToString() end

---@class UISpriteRenderAnimation : UISpriteAnimationBase
---@field Alpha number write-only
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field Renderer SpriteRenderer read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field fps integer
---@field isDestroyOnFinish boolean
---@field isLoop boolean
---@field isPlay boolean
---@field isSnap boolean
---@field onComplete function
---@field sprites Sprite[]
UISpriteRenderAnimation = {}

---@param invoke RepeatedInvoke?
function UISpriteRenderAnimation:CancelInvoke(invoke) end

---@param type Type
---@return Component
function UISpriteRenderAnimation:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UISpriteRenderAnimation:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UISpriteRenderAnimation:InvokeRepeating(action, delay, interval) end

function UISpriteRenderAnimation:Play() end

function UISpriteRenderAnimation:RebuildAll() end

function UISpriteRenderAnimation:RebuildData() end

function UISpriteRenderAnimation:RebuildSprite() end

---@param list Sprite[]
function UISpriteRenderAnimation:SetSprites(list) end

---@param routine IEnumerator
---@return StepTask
function UISpriteRenderAnimation:StartTask(routine) end

function UISpriteRenderAnimation:Stop() end

function UISpriteRenderAnimation:StopAllTasks() end

---@param task StepTask
function UISpriteRenderAnimation:StopTask(task) end

---@return string
function UISpriteRenderAnimation:ToString() end

---@class UIStreamImage : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field path string
UIStreamImage = {}

---@param invoke RepeatedInvoke?
function UIStreamImage:CancelInvoke(invoke) end

---@param type Type
---@return Component
function UIStreamImage:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UIStreamImage:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UIStreamImage:InvokeRepeating(action, delay, interval) end

---@param path string
function UIStreamImage:LoadStream(path) end

---@param url string
function UIStreamImage:LoadURL(url) end

---@param routine IEnumerator
---@return StepTask
function UIStreamImage:StartTask(routine) end

function UIStreamImage:StopAllTasks() end

---@param task StepTask
function UIStreamImage:StopTask(task) end

---@return string
function UIStreamImage:ToString() end

---@class UITextAnimation : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field count integer
---@field time number
UITextAnimation = {}

---@param invoke RepeatedInvoke?
function UITextAnimation:CancelInvoke(invoke) end

---@param type Type
---@return Component
function UITextAnimation:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UITextAnimation:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UITextAnimation:InvokeRepeating(action, delay, interval) end

---@param routine IEnumerator
---@return StepTask
function UITextAnimation:StartTask(routine) end

function UITextAnimation:StopAllTasks() end

---@param task StepTask
function UITextAnimation:StopTask(task) end

---@return string
function UITextAnimation:ToString() end

---@class UIWebView : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
---@field bottom integer
---@field left integer
---@field right integer
---@field top integer
UIWebView = {}

---@param funName string
---@param msg string
function UIWebView:CallJS(funName, msg) end

---@param invoke RepeatedInvoke?
function UIWebView:CancelInvoke(invoke) end

function UIWebView:Close() end

---@param type Type
---@return Component
function UIWebView:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function UIWebView:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function UIWebView:InvokeRepeating(action, delay, interval) end

---@param url string
function UIWebView:Load(url) end

---@param msg string
function UIWebView:OnJsCall(msg) end

---@param name string
---@param action function
function UIWebView:RegistJS(name, action) end

function UIWebView:Show() end

---@param routine IEnumerator
---@return StepTask
function UIWebView:StartTask(routine) end

function UIWebView:StopAllTasks() end

---@param task StepTask
function UIWebView:StopTask(task) end

---@return string
function UIWebView:ToString() end

---@param name string
---@param action function
function UIWebView:UnregistJS(name, action) end

---@class Util
---@field IsWifi boolean read-only (static)
---@field NetAvailable boolean read-only (static)
---@overload fun(): Util
Util = {}

---@return Util
function Util.New() end

---@overload fun(parent: Node, original: Node): Node
---@param parent Node
---@param template NodeTemplate
---@return Node
function Util.AddChild(parent, template) end

---@overload fun(name: string, arg1: any)
---@overload fun(name: string, arg1: any, arg2: any)
---@overload fun(name: string, arg1: any, arg2: any, arg3: any)
---@overload fun(name: string, bytes: string)
---@param name string
function Util.CallLuaFunction(name) end

---@param text string
---@param key string
---@return boolean
function Util.CheckString(text, key) end

---@overload fun(transform: Transform, path: string): Node
---@param node Node
---@param path string
---@return Node
function Util.Child(node, path) end

---@param transform Transform
function Util.ClearChild(transform) end

function Util.ClearMemory() end

---@param text string
function Util.CopyText(text) end

---@param path string
function Util.CreateFolder(path) end

---@param transform Transform
---@param path string
---@return Transform
function Util.Find(transform, path) end

---@param value any
---@return number
function Util.Float(value) end

---@param path string
---@return integer
function Util.GetFileSize(path) end

---@param path string
---@return string
function Util.GetFileText(path) end

---@return integer
function Util.GetTime() end

---@return number
function Util.GetTimestamp() end

---@param bytes string
---@return string
function Util.HEX(bytes) end

---@param value any
---@return integer
function Util.Int(value) end

---@param text string
function Util.Log(text) end

---@param text string
function Util.LogError(text) end

---@param text string
function Util.LogFile(text) end

---@param text string
function Util.LogUI(text) end

---@param text string
function Util.LogWarning(text) end

---@param value any
---@return integer
function Util.Long(value) end

---@param text string
---@return string
function Util.MD5(text) end

---@param path string
---@return string
function Util.MD5File(path) end

---@overload fun(transform: Transform, path: string): Node
---@param node Node
---@param path string
---@return Node
function Util.Peer(node, path) end

---@overload fun(node: Node, times: integer, callback: function)
---@param node Node
function Util.PlayDragonBones(node) end

---@overload fun(name: string, onFinish: function)
---@param name string
function Util.PlayMovie(name) end

---@param min number
---@param max number
---@return number
function Util.Random(min, max) end

---@param min integer
---@param max integer
---@return integer
function Util.RandomInt(min, max) end

---@param length integer
---@param digits boolean
---@param lower boolean
---@param upper boolean
---@param special boolean
---@return string
function Util.RandomString(length, digits, lower, upper, special) end

---@param name string
function Util.RemoveDragonBones(name) end

---@param text string
---@param oldValue string
---@param newValue string
---@return string
function Util.ReplaceString(text, oldValue, newValue) end

---@param a string
---@param b string
---@return string
function Util.SHA1(a, b) end

---@param rect RectTransform
---@param x number
---@param y number
---@return Vector2
function Util.ScreenPointToLocal(rect, x, y) end

---@param rect RectTransform
---@param x number
---@param y number
---@return Vector3
function Util.ScreenPointToLocalPoint(rect, x, y) end

---@param rect RectTransform
---@param x number
---@param y number
---@return Vector3
function Util.ScreenPointToWorld(rect, x, y) end

---@param node Node
function Util.StopDragonBones(node) end

---@param index integer
---@param text string
---@param insert string
---@return string
function Util.StrInsert(index, text, insert) end

---@class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
---@field ChildAlignment TextAnchor
---@field ChildControlHeight boolean
---@field ChildControlWidth boolean
---@field ChildForceExpandHeight boolean
---@field ChildForceExpandWidth boolean
---@field Enabled boolean
---@field FlexibleHeight number read-only
---@field FlexibleWidth number read-only
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field LayoutPriority integer read-only
---@field MinHeight number read-only
---@field MinWidth number read-only
---@field Name string
---@field Node Node read-only
---@field Padding RectOffset
---@field PreferredHeight number read-only
---@field PreferredWidth number read-only
---@field RectTransform RectTransform read-only
---@field Spacing number
---@field State ComponentState read-only
---@field Tag string read-only
---@field Transform Transform read-only
VerticalLayoutGroup = {}

function VerticalLayoutGroup:CalculateLayoutInputHorizontal() end

function VerticalLayoutGroup:CalculateLayoutInputVertical() end

---@param invoke RepeatedInvoke?
function VerticalLayoutGroup:CancelInvoke(invoke) end

---@param type Type
---@return Component
function VerticalLayoutGroup:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function VerticalLayoutGroup:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function VerticalLayoutGroup:InvokeRepeating(action, delay, interval) end

---@return boolean
function VerticalLayoutGroup:IsActive() end

function VerticalLayoutGroup:SetLayoutHorizontal() end

function VerticalLayoutGroup:SetLayoutVertical() end

---@param routine IEnumerator
---@return StepTask
function VerticalLayoutGroup:StartTask(routine) end

function VerticalLayoutGroup:StopAllTasks() end

---@param task StepTask
function VerticalLayoutGroup:StopTask(task) end

---@return string
function VerticalLayoutGroup:ToString() end

---@enum VerticalWrapMode
VerticalWrapMode = {
    Truncate = 0,
    Overflow = 1,
}

---@class VirtualCamera : Component
---@field Damping number
---@field Enabled boolean
---@field Follow Transform
---@field IsActiveAndEnabled boolean read-only
---@field IsDestroyPending boolean read-only
---@field IsDestroyed boolean read-only
---@field Name string
---@field Node Node read-only
---@field OrthographicSize number
---@field State ComponentState read-only
---@field Tag string read-only
---@field Target Camera read-only
---@field Transform Transform read-only
VirtualCamera = {}

---@param invoke RepeatedInvoke?
function VirtualCamera:CancelInvoke(invoke) end

---@param type Type
---@return Component
function VirtualCamera:GetComponent(type) end

---@param action function
---@param delay number
---@return RepeatedInvoke
function VirtualCamera:Invoke(action, delay) end

---@param action function
---@param delay number
---@param interval number
---@return RepeatedInvoke
function VirtualCamera:InvokeRepeating(action, delay, interval) end

function VirtualCamera:SnapNow() end

---@param routine IEnumerator
---@return StepTask
function VirtualCamera:StartTask(routine) end

function VirtualCamera:StopAllTasks() end

---@param task StepTask
function VirtualCamera:StopTask(task) end

---@return string
function VirtualCamera:ToString() end

---@class WorldRenderer
---@field Current WorldRenderer read-only (static)
---@field DrawOrder integer read-only
---@field LastFrame WorldFrameStats read-only
---@field RendererCount integer read-only
---@field SortingLayers SortingLayers read-only
---@field WorldDrawOrder integer read-only (static)
WorldRenderer = {}

---@param world World
---@return WorldRenderer
function WorldRenderer.For(world) end

-- Types the shell hands to scripts without registering their members: a script can hold them
-- and pass them back, but not reach into them.

---@class AssetKind

---@class AssetReference

---@class AudioFormat

---@class Bounds2D

---@class ChannelUser

---@class Color32

---@class ComponentState

---@class CultureInfo

---@class Facade

---@class IAudioDevice

---@class IEnumerable<T1>

---@class IEnumerator

---@class IReadOnlyDictionary<T1, T2>

---@class IReadOnlyList<T1>

---@class List<T1>

---@class Matrix4x4

---@class Particle

---@class RaycastResult

---@class RepeatedInvoke

---@class SoundHandle

---@class SpriteState

---@class StepTask

---@class TextGeneration

---@class ThreadEvent

---@class TileMapData

---@class Type

---@class UISpriteAnimationBase

---@class ValueTuple<T1, T2>

---@class VertexHelper

---@class World

---@class WorldFrameStats

