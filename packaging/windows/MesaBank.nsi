; The Windows installer, built on Linux by tools/release/build-packages.sh with makensis (Debian's nsis).
; It installs for the current user only, so no administrator is asked: the app in %LOCALAPPDATA%\Programs\MesaBank,
; a Start-menu entry and an entry in the system's list of installed apps that uninstalls it. The data folder
; (%APPDATA%\MesaBank: the matches and preferences) is never touched, by the install or by the uninstall.
; The script passes VERSION, VERSION4 (four numbers), SOURCE (the unpacked app), ICON, FILES, UNFILES and OUTFILE.
Unicode true
SetCompressor /SOLID lzma
RequestExecutionLevel user
ManifestDPIAware true

!define APPID "org.mesabank.MesaBank"
!define UNINSTKEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\${APPID}"

Name "MesaBank"
OutFile "${OUTFILE}"
InstallDir "$LOCALAPPDATA\Programs\MesaBank"
BrandingText "MesaBank ${VERSION}"
VIProductVersion "${VERSION4}"
VIAddVersionKey /LANG=0 "ProductName" "MesaBank"
VIAddVersionKey /LANG=0 "ProductVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "FileVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "FileDescription" "Instalador do MesaBank"
VIAddVersionKey /LANG=0 "LegalCopyright" "MesaBank"

!include "MUI2.nsh"
!define MUI_ICON "${ICON}"
!define MUI_UNICON "${ICON}"
!define MUI_FINISHPAGE_RUN "$INSTDIR\MesaBank.exe"
!insertmacro MUI_PAGE_WELCOME
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_INSTFILES
!insertmacro MUI_LANGUAGE "PortugueseBR"

Section "MesaBank"
  ; Over an earlier version, its own uninstaller first removes exactly the files it installed (a file this version
  ; no longer has would stay behind for good otherwise); it keeps the data folder, as always.
  IfFileExists "$INSTDIR\Desinstalar MesaBank.exe" 0 +2
    ExecWait '"$INSTDIR\Desinstalar MesaBank.exe" /S _?=$INSTDIR'
  ; The files are the zip's, one line each, written by the release script.
  !include "${FILES}"
  WriteUninstaller "$INSTDIR\Desinstalar MesaBank.exe"
  CreateShortcut "$SMPROGRAMS\MesaBank.lnk" "$INSTDIR\MesaBank.exe" "" "$INSTDIR\MesaBank.exe" 0
  WriteRegStr HKCU "${UNINSTKEY}" "DisplayName" "MesaBank"
  WriteRegStr HKCU "${UNINSTKEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKCU "${UNINSTKEY}" "Publisher" "MesaBank"
  WriteRegStr HKCU "${UNINSTKEY}" "DisplayIcon" "$INSTDIR\MesaBank.exe"
  WriteRegStr HKCU "${UNINSTKEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTKEY}" "UninstallString" '"$INSTDIR\Desinstalar MesaBank.exe"'
  WriteRegStr HKCU "${UNINSTKEY}" "QuietUninstallString" '"$INSTDIR\Desinstalar MesaBank.exe" /S'
  WriteRegDWORD HKCU "${UNINSTKEY}" "NoModify" 1
  WriteRegDWORD HKCU "${UNINSTKEY}" "NoRepair" 1
  WriteRegDWORD HKCU "${UNINSTKEY}" "EstimatedSize" ${SIZEKB}
SectionEnd

Section "Uninstall"
  ; Only the files the installer put there, then the folders it made when they are empty: whatever else
  ; the folder holds stays, and the data folder is elsewhere.
  !include "${UNFILES}"
  Delete "$INSTDIR\Desinstalar MesaBank.exe"
  RMDir "$INSTDIR"
  Delete "$SMPROGRAMS\MesaBank.lnk"
  DeleteRegKey HKCU "${UNINSTKEY}"
SectionEnd
