# Tessera — 日本語のテキスト。

## Shared
duration-days-hours = {$d}日{$h}時間
duration-hours-minutes = {$h}時間{$m}分
duration-minutes-seconds = {$m}分{$s}秒
button-ok = OK
button-yes = はい
button-no = いいえ
button-close = 閉じる
button-continue = つづける
button-later = あとで

## Game modes
mode-default = クラシック
mode-level = レベル
mode-time = タイム
mode-bomb = ボム
mode-rotate = 回転
mode-classic-hexa = ヘックス クラシック
mode-time-hexa = ヘックス タイム
mode-bomb-hexa = ヘックス ボム
mode-rotate-hexa = ヘックス 回転

## Loading screen
loading-subtitle = ブロックパズル
loading = 読み込み中
loading-dialog = 読み込み中…
loading-version = v{$version}

## Statistics
stats-title = 記録
stats-played = プレイ数
stats-best = ベスト
stats-average = 平均
stats-last = 前回
stats-lines = ライン
stats-combo = コンボ

## Pause dialog
pause-title = ポーズ
pause-sound-on = サウンド オン
pause-sound-off = サウンド オフ
pause-vibrate-on = 振動 オン
pause-vibrate-off = 振動 オフ
pause-shake-on = 揺れ オン
pause-shake-off = 揺れ オフ
pause-resume = 再開
pause-replay = やり直す
pause-home = ホーム
pause-settings = 設定
pause-ranking = ランキング
pause-privacy = プライバシー
pause-replay-title = やり直す？
pause-replay-message = 新しいゲームを始めますか？
    このゲームはここで終わります。
pause-leave-title = レベルをやめる？
pause-leave-message = このレベルは保存されません。
    次は最初の盤面から
    やり直しになります。

## Notices and small dialogs
notice-title = お知らせ
notice-ad-not-ready = 今は広告を表示できません。
    しばらくしてからもう一度お試しください。
highscore-title = ベスト更新！
confirm-title = よろしいですか？
rating-title = Tesseraは楽しいですか？
rating-message = 評価で教えてください。とても励みになります！

## Level map
map-title = レベル
map-level = レベル {$n}
map-season = シーズン{$n}  ·  残り{$left}
map-season-named = シーズン{$n}  ·  {$name}  ·  残り{$left}
map-season-default-name = シーズン{$n}
map-coming-soon = 次のシーズンはもうすぐです！
map-season-complete = シーズンクリア！
    次のシーズンはもうすぐ始まります。

## Level start, targets and result
map-play = プレイ
level-failed = レベル失敗
level-targets = 目標
level-next = 次のレベル
level-try-again = もう一度
level-to-map = マップへ
level-map = マップ
level-play-again = もう一度
level-season-ended = このレベルのシーズンは終了しました。
level-number = レベル {$n}
level-plain = レベル
level-hard = 難しいレベル
level-score = スコア
level-collect = 集めるもの
level-tap-to-start = タップでスタート
level-complete = レベルクリア！
level-coins = +{$n}

## Leaderboard
board-title = ベストスコア
board-best = ベスト
board-no-score = まだ記録なし
board-place = {$place}位

## Ads
ad-tag = 広告
ad-tag-rewarded = 報酬つき広告
ad-play = {$title}で遊ぼう
ad-play-now = 今すぐプレイ
ad-reward-in = 報酬まで{$s}秒
ad-reward-earned = 報酬を獲得！広告を閉じて受け取りましょう。
ad-find-levels = メニューの「レベル」から遊べます
ad-find-modes = メニューの「ゲームモード」から遊べます
ad-pitch-default = 3つのピース。終わりのない盤面。ベストを超えよう。
ad-pitch-classic-hexa = ハチの巣の盤面で、3方向のラインを消そう。
ad-pitch-time = 時間との勝負。時計を取って秒数を増やそう。
ad-pitch-bomb = 爆発する前にダイナマイトを消そう。
ad-pitch-rotate = ピースを回して、ぴったりはめよう。
ad-pitch-time-hexa = ハチの巣で時間と勝負。
ad-pitch-bomb-hexa = 3方向のダイナマイト。
ad-pitch-rotate-hexa = 六角ピースを6分の1ずつ回そう。
ad-pitch-level = シーズンごとに新しいレベル。目標をすべて集めよう。

## Continue offer
continue-title = コンティニュー？
continue-reason-stuck = もう置けません！
continue-reason-move-limit = 手数を使い切りました！
continue-reason-bomb = ダイナマイトが爆発！
continue-reason-time = 時間切れ！
continue-prompt = 動画を見て続きをプレイ
continue-play-on = 続ける
continue-no-thanks = やめておく

## Game over
gameover-new-best = ベスト更新！
gameover-well-done = よくできました！
gameover-reason-stuck = もう置けません
gameover-reason-bomb = ドカン！ダイナマイトが爆発
gameover-reason-time = 時間切れ
gameover-reason-move-limit = 手数を使い切りました
gameover-reason-complete = クリア
gameover-score = スコア
gameover-best = ベスト
gameover-not-saved = ベストは未保存です
gameover-not-kept = ベストは保存されません
gameover-play-again = もう一度
gameover-home = ホーム
gameover-review = ふりかえり
gameover-rate = 評価
gameover-share = シェア
gameover-ranking = ランキング

## Settings
# The language's own name, shown on the settings row while it is in use.
language-name = 日本語
settings-language = 言語
settings-title = 設定
settings-music = 音楽
settings-effects = 効果音
settings-fullscreen = フルスクリーン
settings-mouse-lift = マウスとの距離
settings-colour-shapes = 色の記号
settings-fit-hint = 置き場所ヒント
settings-text-size = 文字サイズ
settings-reduced-motion = 動きを減らす
settings-high-contrast = ハイコントラスト
settings-tips = ヒント
settings-show-tips = ヒントを再表示
settings-tips-reset = ヒントを表示します
settings-done = 完了
settings-on = オン
settings-off = オフ
settings-text-normal = 標準
settings-text-large = 大
settings-text-larger = 特大
settings-lift-pointer = ポインター上
settings-lift-half = ½マス
settings-lift-cells = {$n}マス
settings-lift-cells-half = {$n}½マス
