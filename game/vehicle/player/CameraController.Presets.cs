/*
 * Holds the camera presets and carries out every change between them. Init turns a preset's marker
 * transforms into stored poses, which are then blended by the size of the car and its trailer. A
 * change sets ActivePresetIndex; UpdateActiveCamera then makes that preset active and, if asked,
 * snaps the rig to it, while SoftMoveCamera starts a coroutine that eases the holder there. Both
 * paths keep LocalCameraPos and RayDistance up to date, because CheckObstacles builds the holder's
 * position and its ray from them. While SoftMoveCameraCoroutine is set, Follow leaves the holder
 * to the coroutine.
 */
using Engine;
using Engine.Tasks;

namespace Tarvo;

// The presets: what each frames, which one is active, and the choice remembered per player.
public partial class CameraController
{
    /// <summary>
    /// Settings of one view. The stored poses must be ready before GetLocalPosition or
    /// GetLocalRotation is asked for a third-person view, so Init comes first where markers are
    /// used.
    /// </summary>
    [Serializable]
    public class CameraPreset
    {
        public string PresetName = "";
        public bool IsFirstPerson;
        public bool CheckObstacles;
        public float LookingBackLimitAngle = 170f;
        public float LookingBackXOffset = 0.15f;
        public Transform? MinCameraLocalPosition;
        public Transform? MaxCameraLocalPosition;
        public float MinTargetVehicleSize = 5f;
        public float MaxTargetVehicleSize = 40f;
        /// <summary>
        /// Distance the followed point runs ahead of the car at speed 100 or more; it shrinks in
        /// proportion below that, and 0 turns it off.
        /// </summary>
        public float VelocityMultiplier;
        public bool EnableGForceOffset;
        public float AccelerationGForceMultiplier = 20f;
        public float BrakeGForceMultiplier = 10f;
        /// <summary>
        /// Share of the gap closed in each physics step, not per second, so the physics rate
        /// changes how fast the g-force offset builds.
        /// </summary>
        public float GForceLerp = 0.01f;
        public bool EnableRotation;
        public bool OnlyYRotation;
        public float MinVerticalAngle = -15f;
        public float MaxVerticalAngle = 40f;
        public float SetRotationSpeed = 5f;
        public float AdditionalRotationMultiplier = 0.5f;
        public float StandardFOV = 60f;
        public float BoostFOV = 75f;
        public float SpeedFOVOffset = 30f;
        public float ChangeFovSpeed = 5f;
        public bool EnableShake = true;
        public Vector2 ShakeCameraRadius = new(0.08f, 0.08f);
        public float ShakeSpeed = 1f;
        public float MinSpeedForStartShake = 15f;
        public float MaxSpeedForMaxShake = 60f;
        /// <summary>
        /// Init overwrites these poses from the markers; without a near marker they keep the values
        /// they already have.
        /// </summary>
        public Vector3 GetMinLocalPosition;
        public Quaternion GetMinLocalRotation = Quaternion.Identity;
        public Vector3 GetMaxLocalPosition;
        public Quaternion GetMaxLocalRotation = Quaternion.Identity;

        /// <summary>Reads the two marker poses and removes the markers.</summary>
        public void Init()
        {
            // A first-person view sits at its anchor with a zero local pose, so its markers are
            // removed unread.
            if (IsFirstPerson)
            {
                if (MinCameraLocalPosition is not null && MinCameraLocalPosition) Destroy(MinCameraLocalPosition.gameObject);
                if (MaxCameraLocalPosition is not null && MaxCameraLocalPosition) Destroy(MaxCameraLocalPosition.gameObject);
                return;
            }
            if (MinCameraLocalPosition is not null && MinCameraLocalPosition)
            {
                GetMinLocalPosition = MinCameraLocalPosition.localPosition;
                GetMinLocalRotation = MinCameraLocalPosition.localRotation;
                Destroy(MinCameraLocalPosition.gameObject);
            }
            // Without a far marker both ends are equal, and the car's size no longer changes the
            // framing. This must follow the reading of the near marker.
            if (MaxCameraLocalPosition is null || !MaxCameraLocalPosition)
            {
                GetMaxLocalPosition = GetMinLocalPosition;
                GetMaxLocalRotation = GetMinLocalRotation;
                return;
            }
            GetMaxLocalPosition = MaxCameraLocalPosition.localPosition;
            GetMaxLocalRotation = MaxCameraLocalPosition.localRotation;
            Destroy(MaxCameraLocalPosition.gameObject);
        }

        /// <summary>
        /// Maps a size to 0..1 between the two limits: with 5 and 40, a size of 22.5 gives 0.5, and
        /// sizes outside stop at 0 or 1.
        /// </summary>
        private float SizeT(float targetSize)
        {
            if (float.IsNaN(targetSize)) return 0f;
            float span = MaxTargetVehicleSize - MinTargetVehicleSize;
            // An empty, reversed or NaN range becomes a step at the upper limit; Math.Clamp would
            // throw if the limits were reversed.
            if (!(span > 0f)) return targetSize >= MaxTargetVehicleSize ? 1f : 0f;
            return Mathf.Clamp01((Math.Clamp(targetSize, MinTargetVehicleSize, MaxTargetVehicleSize) - MinTargetVehicleSize) / span);
        }

        public Vector3 GetLocalPosition(float targetSize)
            => IsFirstPerson ? Vector3.Zero : Vector3.Lerp(GetMinLocalPosition, GetMaxLocalPosition, SizeT(targetSize));

        public Quaternion GetLocalRotation(float targetSize)
            => IsFirstPerson ? Quaternion.Identity : Quaternion.Lerp(GetMinLocalRotation, GetMaxLocalRotation, SizeT(targetSize));
    }

    /// <summary>The preference key of this camera's player ("CameraIndex0" for player 0).</summary>
    public string PreferenceKey => PrefsKey + PlayerIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The stored preset of this player, wrapped into the preset list (a bad or foreign value gives 0).</summary>
    private int StoredPresetIndex()
    {
        int stored = KeyValueStore.GetInt(PreferenceKey, 0);
        int count = CameraPresets.Count;
        // An empty list has to leave here, as the wrap below needs an upper bound of at least 0.
        if (count == 0) return 0;
        if (stored < 0 || stored >= count)
        {
            Debug.LogWarning($"[{name}] stored camera index {stored} is outside the {count} presets; using {MathExtentions.Repeat(stored, 0, count - 1)}");
            stored = MathExtentions.Repeat(stored, 0, count - 1);
        }
        return stored;
    }

    private void SetLabel()
    {
        if (CameraIndex is not null && CameraIndex) CameraIndex.text = ActivePresetIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// With true the rig jumps to the preset's pose; with false only the active preset and the
    /// label change, and the caller moves the holder.
    /// </summary>
    public void UpdateActiveCamera(bool fastCameraRotation) => UpdateActiveCamera(fastCameraRotation, 0);

    /// <summary>
    /// The skipped count ends the mutual recursion with AdvancePreset. With three first-person
    /// presets and no anchor it goes 0, 1, 2, 3 and stops, the index back where it began.
    /// </summary>
    private void UpdateActiveCamera(bool fastCameraRotation, int skipped)
    {
        if (CameraPresets.Count == 0) return;
        ActivePresetIndex = MathExtentions.Repeat(ActivePresetIndex, 0, CameraPresets.Count - 1);
        ActivePreset = CameraPresets[ActivePresetIndex];
        SetLabel();
        if (ActivePreset.IsFirstPerson && Car is not null && Car && (Car.FirstPersonCameraPos is null || !Car.FirstPersonCameraPos))
        {
            // Cars without a driver's seat anchor skip first-person views (a list of first-person views only stops here).
            if (skipped < CameraPresets.Count) AdvancePreset(store: true, soft: false, skipped + 1, fastCameraRotation);
            // The nested call has already dealt with the preset it reached, so going on would only
            // repeat its work.
            return;
        }
        if (!fastCameraRotation) return;
        if (ActivePreset.EnableRotation)
        {
            // Targets and nodes are cleared together; clearing the nodes alone would let Follow
            // swing them back to the old look.
            TargetHorizontalRotation = TargetVerticalRotation = 0f;
            if (HorizontalRotation is not null) HorizontalRotation.localRotation = Quaternion.Identity;
            if (VerticalRotation is not null) VerticalRotation.localRotation = Quaternion.Identity;
        }
        if (CameraParentTransform is null) return;
        if (ActivePreset.IsFirstPerson)
        {
            CameraParentTransform.localPosition = Vector3.Zero;
            CameraParentTransform.localRotation = Quaternion.Identity;
            // CheckObstacles subtracts 0.2 from this and casts no ray when the result is not
            // positive, so first-person views are never pulled in.
            RayDistance = 0f;
            LocalCameraPos = Vector3.Zero;
        }
        else
        {
            float size = TargetSize;
            CameraParentTransform.localPosition = ActivePreset.GetLocalPosition(size);
            CameraParentTransform.localRotation = ActivePreset.GetLocalRotation(size);
            LocalCameraPos = CameraParentTransform.localPosition;
            // A holder at (0, 3, -4) gives 5, so the obstacle ray covers the way from the pivot to
            // the camera.
            RayDistance = LocalCameraPos.Length();
        }
    }

    /// <summary>The next preset, cyclic; remembered for this player.</summary>
    public void SetNextCamera() => AdvancePreset(store: true, soft: true, 0, false);

    private void AdvancePreset(bool store, bool soft, int skipped, bool fast)
    {
        if (CameraPresets.Count == 0) return;
        ActivePresetIndex = MathExtentions.Repeat(ActivePresetIndex + 1, 0, CameraPresets.Count - 1);
        SetLabel();
        LimitedHorizontalRotation = 0f;
        // Follow writes this sideways offset only in first person, so without the reset it would
        // stay on in a third-person view.
        if (HorizontalRotation is not null) HorizontalRotation.localPosition = Vector3.Zero;
        if (store)
        {
            // Saved when chosen (at the end of this frame), so a crash or a kill does not lose the choice.
            KeyValueStore.SetInt(PreferenceKey, ActivePresetIndex);
            KeyValueStore.RequestSave();
        }
        // The soft path selects the preset itself through SoftMoveCamera, with a fresh skip count.
        if (soft) SoftMoveCamera(true);
        else UpdateActiveCamera(fast, skipped);
    }

    /// <summary>The first preset of that name; not remembered. An unknown name is reported and changes nothing.</summary>
    public void SetNextCamera(string cameraName)
    {
        int index = CameraPresets.FindIndex(p => p.PresetName == cameraName);
        if (index < 0)
        {
            Debug.LogError($"[{name}] no camera preset named \"{cameraName}\"");
            return;
        }
        ActivePresetIndex = index;
        SetLabel();
        LimitedHorizontalRotation = 0f;
        if (HorizontalRotation is not null) HorizontalRotation.localPosition = Vector3.Zero;
        SoftMoveCamera(true);
    }

    /// <summary>
    /// Leaving the tunnel goes to the second preset, whatever was active before it; a list of one
    /// is left alone.
    /// </summary>
    public void SetCameraDown(bool inTunnel)
    {
        if (inTunnel) SetNextCamera("TopDown");
        else if (CameraPresets.Count > 1) SetNextCamera(CameraPresets[1].PresetName);
    }

    public void SoftMoveCamera() => SoftMoveCamera(true);

    /// <summary>
    /// The preset is chosen first, since a skipped first-person view can change it, and the running
    /// move is stopped so that two coroutines never write the holder at once.
    /// </summary>
    public void SoftMoveCamera(bool needCheckObstacles)
    {
        UpdateActiveCamera(false);
        if (SoftMoveCameraCoroutine is not null) StopCoroutine(SoftMoveCameraCoroutine);
        // A stopped coroutine does not clear this field itself, and Follow skips its obstacle
        // check for as long as it is set.
        SoftMoveCameraCoroutine = null;
        // An inactive object cannot run a coroutine, so the rig snaps instead.
        if (!gameObject.activeInHierarchy) { UpdateActiveCamera(true); return; }
        SoftMoveCameraCoroutine = StartCoroutine(SoftMove(needCheckObstacles));
    }

    private IEnumerator SoftMove(bool needCheckObstacles)
    {
        if (CameraParentTransform is null || ActivePreset is null) { SoftMoveCameraCoroutine = null; yield break; }
        // Size, preset and target are taken once, so a trailer coupled during the move does not
        // alter where it ends.
        float size = TargetSize;
        var preset = ActivePreset;
        var targetPos = preset.GetLocalPosition(size) + new Vector3(0, Car is not null && Car ? Car.minYoffset : 0f, 0);
        // The height added for the car applies to outside views only; first person ends exactly on
        // its anchor.
        if (preset.IsFirstPerson) targetPos = Vector3.Zero;
        var targetRot = preset.GetLocalRotation(size);
        // The move is eased in these locals and not read back from the transform, which also
        // carries shake, g-force and obstacle shifts that would bend the path.
        var pos = CameraParentTransform.localPosition;
        var rot = CameraParentTransform.localRotation;
        while (true)
        {
            // By the end of the frame LateUpdate has moved the pivot, so the obstacle ray starts
            // from this frame's position.
            yield return new WaitForEndOfFrame();
            if (CameraParentTransform is null) yield break;
            // The absolute dot product is used because q and -q are the same rotation.
            if (Vector3.DistanceSquared(pos, targetPos) < 1e-10f && MathF.Abs(Quaternion.Dot(rot, targetRot)) > 0.999999f)
            {
                SoftMoveCameraCoroutine = null;
                RayDistance = CameraParentTransform.localPosition.Length() + DistanceToObstacle;
                yield break;
            }
            float k = Mathf.Clamp01(Time.deltaTime * ChangeCameraSpeed);
            pos = Vector3.Lerp(pos, targetPos, k);
            rot = Quaternion.Lerp(rot, targetRot, k);
            // Close enough: land on the target so the move ends.
            if (Vector3.DistanceSquared(pos, targetPos) < 1e-8f) pos = targetPos;
            // Lerp only closes a share of the gap each frame, so without these landings the end
            // test might be met very late; it passes on the next turn of the loop.
            if (MathF.Abs(Quaternion.Dot(rot, targetRot)) > 0.9999999f) rot = targetRot;
            CameraParentTransform.localPosition = pos;
            CameraParentTransform.localRotation = rot;
            // CheckObstacles starts from this base, so it has to be set before the call below.
            LocalCameraPos = pos;
            RayDistance = pos.Length() + DistanceToObstacle;
            if (!needCheckObstacles || !CheckObstacles()) ApplyGForce();
        }
    }
}
